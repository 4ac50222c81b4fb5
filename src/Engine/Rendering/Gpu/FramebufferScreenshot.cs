using System.Text;
using Engine.Core;
using Engine.Storage;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Reads the frame being drawn back from the framebuffer and writes it as a PNG to the exact
/// path given. Raylib's own screenshot call keeps only the file name and writes into the
/// working directory, so the image is encoded in memory and written here instead. Call it
/// between BeginDrawing and EndDrawing, while the window exists.
/// </summary>
internal static unsafe class FramebufferScreenshot
{
    private static readonly byte[] PngType = Encoding.ASCII.GetBytes(".png\0");

    /// <summary>Writes the PNG; returns null on success, otherwise what went wrong.</summary>
    public static string? Write(string fullPath)
    {
        // Everything queued so far must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return "the framebuffer could not be read";
            var size = 0;
            byte* png;
            fixed (byte* type = PngType) png = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) return "the frame could not be encoded as PNG";
            try
            {
                return WriteFile(fullPath, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string? WriteFile(string fullPath, ReadOnlySpan<byte> bytes)
    {
        try
        {
            var dir = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written next to the target and moved over it, so a reader never sees half a PNG;
            // the temporary has a name of its own, so two writers never share one.
            var temp = AtomicFile.NewTempPathFor(fullPath);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                file.Write(bytes);
            File.Move(temp, fullPath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileProblem.Describe(e, fullPath);
        }
    }
}
