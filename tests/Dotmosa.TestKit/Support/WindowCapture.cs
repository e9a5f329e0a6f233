using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Tests.Support;

/// <summary>
/// What a window on the virtual X server shows now, read by xwd from the server itself, so a test can wait until
/// the game has drawn what it expects rather than for a time. Only the true-colour images an X server of 24 or 32
/// bits a pixel gives are read.
/// </summary>
internal static class WindowCapture
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(30);
    private const int TrueColour = 4;
    private const int ZPixmap = 2;

    public static string? Path { get; } = XvfbServer.FindOnPath("xwd");

    /// <summary>The window's pixels, rows from the bottom as a <see cref="Texture2D"/> keeps them.</summary>
    /// <exception cref="InvalidOperationException">xwd failed or gave an image of another kind.</exception>
    public static Texture2D Take(string display, string window)
    {
        var start = new ProcessStartInfo(Path ?? "xwd", ["-silent", "-id", window])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        using var dump = new MemoryStream();
        Task copy = process.StandardOutput.BaseStream.CopyToAsync(dump);
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout) || !copy.Wait(s_timeout))
        {
            process.Kill();
            throw new TimeoutException($"xwd did not end within {s_timeout.TotalSeconds} s.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xwd failed ({process.ExitCode}): {errors.Result}");
        return Decode(dump.ToArray());
    }

    private static Texture2D Decode(byte[] dump)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(dump.AsSpan(index * 4));
        int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5), bitsPerPixel = (int)Field(11);
        int bytesPerLine = (int)Field(12), colours = (int)Field(19);
        bool mostSignificantFirst = Field(7) == 1;
        if (Field(2) != ZPixmap || Field(13) != TrueColour || bitsPerPixel is not (24 or 32))
            throw new InvalidOperationException($"xwd gave an image of format {Field(2)}, class {Field(13)}, {bitsPerPixel} bits a pixel.");
        (uint mask, int shift)[] channels = [.. new[] { Field(14), Field(15), Field(16) }.Select(static m => (m, BitOperations.TrailingZeroCount(m)))];
        int pixels = headerSize + (colours * 12);
        var image = new Texture2D(width, height);
        for (int row = 0; row < height; row++)
        {
            for (int x = 0; x < width; x++)
            {
                ReadOnlySpan<byte> at = dump.AsSpan(pixels + (row * bytesPerLine) + (x * bitsPerPixel / 8), bitsPerPixel / 8);
                uint value = 0;
                for (int i = 0; i < at.Length; i++)
                    value |= (uint)at[mostSignificantFirst ? at.Length - 1 - i : i] << (8 * i);
                byte Channel(int c) => (byte)((value & channels[c].mask) >> channels[c].shift);
                image.SetPixel32(x, height - 1 - row, new Color32(Channel(0), Channel(1), Channel(2), 255));
            }
        }
        return image;
    }
}
