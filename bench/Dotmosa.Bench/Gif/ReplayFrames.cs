using Dotmosa.Bench.Game;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Graphics.Gif;

namespace Dotmosa.Bench.Gif;

/// <summary>
/// The frames of the replay of a finished 64 × 64 picture through the disc overlay, made as the game makes them: the
/// finished picture enlarged to 512 × 512, then a white canvas that fills 81 colouring entries a frame in the order a
/// player colours (one number after another, row by row), then the finished canvas twice for a second each.
/// </summary>
internal sealed class ReplayFrames
{
    public const int Side = 64;
    public const int ReplayMilliseconds = 100;
    public const int ClosingMilliseconds = 1000;
    private const int Colours = 40;
    private const int ReferenceSize = 512;
    private const int DiscOverlay = 1;

    private ReplayFrames(IReadOnlyList<Texture2D> frames) => Frames = frames;

    /// <summary>Opening, replay and the two closing frames, in order.</summary>
    public IReadOnlyList<Texture2D> Frames { get; }

    public static ReplayFrames Make()
    {
        Texture2D picture = Picture();
        using HeadlessGame game = HeadlessGame.Start();
        var frames = new List<Texture2D> { Enlargement.Enlarge(picture, ReferenceSize, game.Worker.finished.maskTextures[DiscOverlay], game.Worker.alphaEdge).Texture };
        var blank = new Texture2D(Side, Side, TextureFormat.RGB24);
        blank.Fill(Color32.White);
        Texture2D canvas = Enlargement.Enlarge(blank, ReferenceSize, game.Worker.finished.maskTextures[DiscOverlay], game.Worker.alphaEdge).Texture;
        int s = canvas.Width / Side;
        // A black picture through the overlay shows the overlay's shape in every block.
        Texture2D shape = Enlargement.Enlarge(Black(), ReferenceSize, game.Worker.finished.maskTextures[DiscOverlay], game.Worker.alphaEdge).Texture;
        bool[] inShape = [.. Enumerable.Range(0, s * s).Select(i => shape.GetPixel32(i % s, i / s) != Color32.White)];

        int[] order = ColouringOrder(picture);
        int perFrame = order.Length / 50;
        for (int start = 0; start < order.Length; start += perFrame)
        {
            foreach (int cell in order.Skip(start).Take(perFrame))
                DrawCell(canvas, cell, s, inShape, picture.Pixels32[cell]);
            frames.Add(canvas.Clone());
        }
        frames.Add(canvas.Clone());
        frames.Add(canvas.Clone());
        return new ReplayFrames(frames);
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

    private static Texture2D Black()
    {
        var black = new Texture2D(Side, Side, TextureFormat.RGB24);
        black.Fill(Color32.Black);
        return black;
    }

    private static int[] ColouringOrder(Texture2D picture)
    {
        Color32[] pixels = picture.GetPixels32();
        // One number after another, in the order the numbers first appear; each from the top row down, left to right.
        return [.. Enumerable.Range(0, pixels.Length)
            .OrderBy(cell => Array.IndexOf(pixels, pixels[cell]))
            .ThenByDescending(cell => cell / Side)
            .ThenBy(cell => cell % Side)];
    }

    private static void DrawCell(Texture2D canvas, int cell, int s, bool[] inShape, Color32 colour)
    {
        Span<Color32> pixels = canvas.Pixels32;
        int x0 = cell % Side * s, y0 = cell / Side * s;
        for (int by = 0; by < s; by++)
        {
            for (int bx = 0; bx < s; bx++)
                pixels[(y0 + by) * canvas.Width + x0 + bx] = inShape[bx + s * by] ? colour : Color32.White;
        }
    }
}
