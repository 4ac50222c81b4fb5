/*
 * Drives the static Prefs through two HeadlessHost runs over one data directory: the first sets
 * values without calling Save, so what the second reads back must have been written when the first
 * was disposed.
 */
namespace Engine.Tests.Storage;

public sealed class PrefsFacadeTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_runs_store_lives_in_the_data_directory_and_is_saved_when_the_run_ends()
    {
        var options = new EngineOptions { DataDirectory = _dir.Path };
        using (new HeadlessHost(options))
        {
            Prefs.SetInt("Level", 4);
            Prefs.SetString("Name", "kestrel");
            Assert.Equal(_dir.File("prefs.json"), Prefs.Store.FilePath);
        }

        using var second = new HeadlessHost(options);
        Assert.Equal(4, Prefs.GetInt("Level"));
        Assert.Equal("kestrel", Prefs.GetString("Name"));
        Assert.Empty(second.LogCapture.Entries);
    }
}
