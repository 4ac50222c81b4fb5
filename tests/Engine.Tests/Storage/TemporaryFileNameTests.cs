
namespace Engine.Tests.Storage;

/// <summary>
/// Every file the engine replaces in the data directory goes through a temporary of its own
/// name: neither a fixed name that is in the way (here a directory) nor another process's write
/// in progress stops it, and the other process's temporary is left as it is.
/// </summary>
public sealed class TemporaryFileNameTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    public enum Writer
    {
        Prefs,
        DisplaySettings,
        AdPrivacy,
    }

    public static TheoryData<Writer> Writers => new() { Writer.Prefs, Writer.DisplaySettings, Writer.AdPrivacy };

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_write_uses_a_temporary_of_its_own_and_leaves_others_alone(Writer writer)
    {
        var target = TargetOf(writer);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // The fixed name a writer without names of its own would use, blocked.
        var fixedName = target + ".tmp";
        Directory.CreateDirectory(fixedName);
        // Process 1 always runs: its temporary file is a write in progress.
        var othersWrite = target + ".tmp-1-0123456789ab";
        File.WriteAllText(othersWrite, "another process's write");

        Write(writer, _dir.Path);

        Assert.True(ReadBack(writer, _dir.Path), $"'{target}' does not hold what was written");
        Assert.True(Directory.Exists(fixedName));
        Assert.Equal("another process's write", File.ReadAllText(othersWrite));
        Assert.Equal([Path.GetFileName(othersWrite)],
            Directory.GetFiles(Path.GetDirectoryName(target)!, Path.GetFileName(target) + ".tmp*").Select(Path.GetFileName));
    }

    private string TargetOf(Writer writer) => writer switch
    {
        Writer.Prefs => _dir.File(PrefsStore.DefaultFileName),
        Writer.DisplaySettings => DisplaySettings.PathIn(_dir.Path),
        _ => Path.Combine(_dir.Path, "ads", "privacy.json"),
    };

    private static void Write(Writer writer, string data)
    {
        switch (writer)
        {
            case Writer.Prefs:
                var prefs = PrefsStore.OpenIn(data);
                prefs.SetInt("Level", 7);
                Assert.True(prefs.Save());
                break;
            case Writer.DisplaySettings:
                new DisplaySettings { Fps = 30 }.Save(data, warn: m => Assert.Fail(m));
                break;
            default:
                using (var host = new HeadlessHost(new EngineOptions { DataDirectory = data }))
                    AdNetwork.Current.SetHasUserConsent(true);
                break;
        }
    }

    private static bool ReadBack(Writer writer, string data)
    {
        switch (writer)
        {
            case Writer.Prefs:
                return PrefsStore.OpenIn(data).GetInt("Level") == 7;
            case Writer.DisplaySettings:
                return DisplaySettings.Load(data).Fps == 30;
            default:
                using (var host = new HeadlessHost(new EngineOptions { DataDirectory = data }))
                    return AdNetwork.Current.HasUserConsent;
        }
    }
}
