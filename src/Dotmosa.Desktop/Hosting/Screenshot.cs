using Dotmosa.Runtime.Files;
using Raylib_cs;

namespace Dotmosa.Desktop.Hosting;

/// <summary>Writes what has been drawn so far this frame, before the buffers swap, as a PNG file.</summary>
internal static class Screenshot
{
    /// <exception cref="IOException">The picture could not be encoded or written.</exception>
    public static unsafe void Write(string path)
    {
        // Draws still waiting in the batch are not in the frame buffer yet.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0)
                throw new IOException($"The screenshot {path} could not be encoded.");
            try
            {
                string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
                if (directory is not null)
                    Directory.CreateDirectory(directory);
                AtomicFile.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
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
}
