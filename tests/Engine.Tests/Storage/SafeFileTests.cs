/*
 * Pins down which paths SafeFile agrees to open. Reading follows a link to a regular file but
 * refuses other kinds of entry and anything over the byte cap; appending is stricter and refuses
 * links too. Most tests let SpecialFiles.Make put an obstacle in a fresh directory and then check
 * the exception and a phrase of its message, so changing those messages can break them.
 */
using System.Text;

namespace Engine.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(SpecialFiles.Kind.Fifo, UnsafeFileReason.NotAFile, "named pipe")]
    [InlineData(SpecialFiles.Kind.Directory, UnsafeFileReason.NotAFile, "directory")]
    [InlineData(SpecialFiles.Kind.LinkToDevZero, UnsafeFileReason.NotAFile, "character device")]
    [InlineData(SpecialFiles.Kind.LinkLoop, UnsafeFileReason.SymbolicLink, "leads back to itself")]
    [InlineData(SpecialFiles.Kind.Oversized, UnsafeFileReason.TooLarge, "larger than 1000 bytes")]
    public void Only_a_regular_file_within_the_cap_is_read_and_nothing_waits(SpecialFiles.Kind kind, UnsafeFileReason reason, string said)
    {
        var path = _dir.File("thing.json");
        // Against the cap of 1000, 1001 bytes is the smallest size that must be refused.
        SpecialFiles.Make(kind, path, oversizedBytes: 1001);

        var e = Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllBytes(path, maxBytes: 1000));
        Assert.Equal(reason, e.Reason);
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dangling_link_is_a_missing_file()
    {
        var path = _dir.File("thing.json");
        SpecialFiles.Make(SpecialFiles.Kind.DanglingLink, path);
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(path, 1000));
        // A path with nothing at it gives the same exception as the dangling link, so a caller
        // needs one case for both.
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(_dir.File("absent.json"), 1000));
    }

    [Fact]
    public void A_file_up_to_the_cap_is_read_whole_also_through_a_link_and_text_loses_its_byte_order_mark()
    {
        var path = _dir.File("a.json");
        // Three bytes of byte order mark and two of text. The cap counts all five, so 5 passes and
        // 4 fails, while ReadAllText returns just the two characters.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        File.CreateSymbolicLink(_dir.File("link.json"), path);

        Assert.Equal(5, SafeFile.ReadAllBytes(path, maxBytes: 5).Length);
        Assert.Equal("{}", SafeFile.ReadAllText(_dir.File("link.json"), maxBytes: 5));
        Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllBytes(path, maxBytes: 4));

        var big = new string('x', 200_000);
        // Written without a byte order mark, since its three bytes would take the 200,000 one-byte
        // characters over the cap.
        File.WriteAllText(path, big, new UTF8Encoding(false));
        Assert.Equal(big, SafeFile.ReadAllText(path, maxBytes: 200_000));
    }

    [Theory]
    [InlineData(SpecialFiles.Kind.LinkLoop, "symbolic link")]
    [InlineData(SpecialFiles.Kind.DanglingLink, "symbolic link")]
    [InlineData(SpecialFiles.Kind.Fifo, "named pipe")]
    [InlineData(SpecialFiles.Kind.Directory, "directory")]
    public void Appending_refuses_anything_but_a_regular_file_in_the_path_s_place(SpecialFiles.Kind kind, string said)
    {
        var path = _dir.File("game.log");
        SpecialFiles.Make(kind, path);

        // ThrowsAny also accepts subclasses of IOException. Dispose closes the stream if the open
        // wrongly succeeds.
        var e = Assert.ThrowsAny<IOException>(() => SafeFile.OpenForAppending(path).Dispose());
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
        // Matters for DanglingLink: an open that followed the link could have created its target
        // under this name.
        Assert.False(File.Exists(path + ".nowhere"));
    }

    [Fact]
    public void Appending_to_a_link_leaves_its_target_untouched()
    {
        var target = _dir.File("elsewhere.txt");
        File.WriteAllText(target, "keep");
        File.CreateSymbolicLink(_dir.File("game.log"), target);

        Assert.Throws<UnsafeFileException>(() => SafeFile.OpenForAppending(_dir.File("game.log")).Dispose());
        Assert.Equal("keep", File.ReadAllText(target));

        using (var log = SafeFile.OpenForAppending(_dir.File("own.log"))) log.Write("a"u8);
        // The second open has to continue after the first one's text; truncating would leave "b".
        using (var log = SafeFile.OpenForAppending(_dir.File("own.log"))) log.Write("b"u8);
        Assert.Equal("ab", File.ReadAllText(_dir.File("own.log")));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_dir.File("own.log")));
    }
}
