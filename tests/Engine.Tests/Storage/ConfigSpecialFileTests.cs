/*
 * Puts something other than a regular file where ConfigLoader expects core.json and checks which
 * ConfigProblem the exception carries. SpecialFiles makes the entry inside a temporary directory
 * that is removed after the test. What exists but cannot be read as a file counts as unreadable,
 * while a link to nothing counts as missing.
 */
namespace Engine.Tests.Storage;

/// <summary>Configuration and level files go through the same reader: a special file is an error naming the file, at once.</summary>
public sealed class ConfigSpecialFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class TinyConfig
    {
        public int Value { get; set; }
    }

    /// <summary>
    /// Opening a pipe without a writer can block and /dev/zero never ends, so these must be refused
    /// before any reading.
    /// </summary>
    [Theory]
    [InlineData(SpecialFiles.Kind.Fifo, "named pipe")]
    [InlineData(SpecialFiles.Kind.Directory, "directory")]
    [InlineData(SpecialFiles.Kind.LinkToDevZero, "character device")]
    [InlineData(SpecialFiles.Kind.LinkLoop, "symbolic link")]
    [InlineData(SpecialFiles.Kind.Oversized, "larger than")]
    public void A_special_file_is_an_unreadable_config_naming_why(SpecialFiles.Kind kind, string said)
    {
        var path = _dir.File("core.json");
        // One byte over the reader's default limit, the smallest size that is too large.
        SpecialFiles.Make(kind, path, oversizedBytes: SafeFile.DefaultMaxBytes + 1);

        var e = Assert.Throws<ConfigLoadException>(() => new ConfigLoader(baseDirectory: _dir.Path).Load<TinyConfig>("core.json"));
        Assert.Equal(ConfigProblem.UnreadableFile, e.Kind);
        Assert.Contains("core.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dangling_link_is_a_missing_config()
    {
        SpecialFiles.Make(SpecialFiles.Kind.DanglingLink, _dir.File("core.json"));
        var e = Assert.Throws<ConfigLoadException>(() => new ConfigLoader(baseDirectory: _dir.Path).Load<TinyConfig>("core.json"));
        // The link itself exists, but its target decides the outcome.
        Assert.Equal(ConfigProblem.MissingFile, e.Kind);
    }
}
