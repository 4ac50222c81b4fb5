using Kestrow.Desktop;

namespace Kestrow.Tests.Desktop;

/// <summary>
/// Everything the game makes in its data directory is its owner's alone: the directory and
/// every folder in it 0700, the files 0600. One headless round by the bot (which saves the
/// prefs, the advert privacy flags and the analytics files), one replay playback's restored
/// saved data and one run that fails (leaving its crash replay) are made once and looked at
/// entry by entry.
/// </summary>
public sealed class DataDirectoryModeTests(DataDirectoryModeTests.Made made) : IClassFixture<DataDirectoryModeTests.Made>
{
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static TheoryData<string, string, bool> Entries => new()
    {
        { "a round", "", true },
        { "a round", "ads", true },
        { "a round", "ads/privacy.json", false },
        { "a round", "analytics", true },
        { "a round", "analytics/events.jsonl", false },
        { "a round", "prefs.json", false },
        { "a replay playback", "ads", true },
        { "a replay playback", "ads/privacy.json", false },
        { "a crash", "crash-*.kreplay", false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void What_the_game_makes_in_its_data_directory_is_owner_only(string after, string entry, bool folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var directory = after switch
        {
            "a round" => made.Round,
            "a replay playback" => made.Playback,
            _ => made.Crash,
        };
        var path = Path.Combine(directory, entry);
        if (entry.Contains('*', StringComparison.Ordinal)) path = Directory.GetFiles(directory, entry).SingleOrDefault() ?? path;
        Assert.True(folder ? Directory.Exists(path) : File.Exists(path), $"{after} made no '{entry}'");
        Assert.Equal(folder ? OwnerOnlyFolder : OwnerOnlyFile, File.GetUnixFileMode(path));
    }

    /// <summary>The two data directories, made once for the table.</summary>
    public sealed class Made : IDisposable
    {
        private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrow-data-mode-tests", Guid.NewGuid().ToString("N"));

        public Made()
        {
            Round = Path.Combine(_root, "round");
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var code = KestrowApp.Run(["--headless", "--autoplay", "--rounds", "1", "--offline", "--data-dir", Round], stdout, stderr);
            if (code != KestrowApp.ExitOk) throw new InvalidOperationException($"the round ended with exit code {code}: {stderr}");

            Playback = Path.Combine(_root, "playback");
            DataFolder.Create(Playback);
            ReplayLaunch.RestoreSavedFiles(new ReplayHeader([], [new ReplaySavedFile("ads/privacy.json", "{\"hasUserConsent\":true}"u8.ToArray())]), Playback);

            Crash = Path.Combine(_root, "crash");
            code = KestrowApp.Run(["--headless", "--autoplay", "--dev", "--offline", "--fail-at-frame", "60", "--data-dir", Crash], stdout, stderr);
            if (code != KestrowApp.ExitFailed) throw new InvalidOperationException($"the failing run ended with exit code {code}: {stderr}");
        }

        public string Round { get; }

        public string Playback { get; }

        public string Crash { get; }

        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
