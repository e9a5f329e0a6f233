using Dotmosa.Bench.Game;
using System.Runtime.InteropServices;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Graphics.Gif;
using SkiaSharp;

namespace Dotmosa.Bench.Gif;

/// <summary>
/// The frames of the replay of a finished 64 × 64 picture through the disc overlay, as the game's own replay makes
/// them: the picture is coloured in the headless game one number after another, row by row, the disc overlay applied,
/// and the GIF the game writes decoded frame by frame (its table holds the picture's colours exactly, so nothing is
/// lost): the finished picture enlarged to 512 × 512, then a white canvas that fills 81 colouring entries a frame, then
/// the finished canvas twice for a second each.
/// </summary>
internal sealed class ReplayFrames
{
    public const int Side = 64;
    public const int ReplayMilliseconds = 100;
    public const int ClosingMilliseconds = 1000;
    private const int Colours = 40;
    private const int DiscOverlay = 1;

    private ReplayFrames(IReadOnlyList<Texture2D> frames) => Frames = frames;

    /// <summary>Opening, replay and the two closing frames, in order.</summary>
    public IReadOnlyList<Texture2D> Frames { get; }

    public static ReplayFrames Make()
    {
        using HeadlessGame game = HeadlessGame.WithPicture(Picture());
        game.FinishPicture();
        PictureId id = game.Worker.Session!.Id;
        game.ApplyOverlay(DiscOverlay);
        while (game.Replay.IsRecording)
            game.Step();
        return new ReplayFrames(Decode(File.ReadAllBytes(StoredNames.ReplayGif(game.Directory, id.Collection, id.Picture))));
    }

    /// <summary>Writes the frames with the game's encoder and settings.</summary>
    public void WriteGif(string path) => WriteGif(path, Frames.Count, i => Frames[i]);

    /// <summary>Writes <paramref name="count"/> frames, each asked for only when it is written, the last two as the closing ones.</summary>
    public static void WriteGif(string path, int count, Func<int, Texture2D> frame)
    {
        using var encoder = new GifEncoder(path) { KeptColours = [Color32.White] };
        encoder.SetDelay(ReplayMilliseconds);
        for (int i = 0; i < count; i++)
        {
            if (i == count - 2)
                encoder.SetDelay(ClosingMilliseconds);
            encoder.AddFrame(frame(i));
        }
        encoder.Finish();
    }

    // Rings around two centres and diagonal bands, 40 colours: areas of one number, as drawn pictures have.
    private static Texture2D Picture()
    {
        var palette = new Color32[Colours];
        for (int i = 0; i < Colours; i++)
            palette[i] = new Color32((byte)(40 + i * 53 % 200), (byte)(30 + i * 97 % 210), (byte)(20 + i * 151 % 220), 255);
        var picture = new Texture2D(Side, Side, TextureFormat.RGB24);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                double ring = Math.Min(Math.Sqrt(((x - 20) * (x - 20)) + ((y - 40) * (y - 40))),
                    Math.Sqrt(((x - 46) * (x - 46)) + ((y - 18) * (y - 18))));
                int colour = ring < 18 ? (int)(ring / 3) : 6 + ((x + 2 * y) / 6 % (Colours - 6));
                picture.SetPixel32(x, y, palette[colour]);
            }
        }
        return picture;
    }

    // Every frame as shown, bottom row first as textures hold it.
    private static List<Texture2D> Decode(byte[] gif)
    {
        using SKCodec codec = SKCodec.Create(new MemoryStream(gif));
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var frames = new List<Texture2D>();
        for (int f = 0; f < codec.FrameCount; f++)
        {
            codec.GetPixels(info, bitmap.GetPixels(), new SKCodecOptions(f, f - 1));
            ReadOnlySpan<Color32> shown = MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
            var frame = new Texture2D(info.Width, info.Height, TextureFormat.RGB24);
            for (int row = 0; row < info.Height; row++)
                shown.Slice(row * info.Width, info.Width).CopyTo(frame.Pixels32.Slice((info.Height - 1 - row) * info.Width, info.Width));
            frames.Add(frame);
        }
        return frames;
    }
}
