using System.Buffers.Binary;
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;
using static Dotmosa.Tests.Runtime.Graphics.Gif.GifEncoderTests;

namespace Dotmosa.Tests.Engine;

/// <summary>What the player gets from a finished picture, decoded: the replay GIF frame by frame and the share PNG.</summary>
public sealed class ReplayPixelTests
{
    private const int Square = 0;
    private const int Disc = 1;
    private const int Side = 8;

    private static readonly Color32 Yellow = new(240, 200, 40, 255);
    private static readonly Color32 Red = new(200, 30, 40, 255);

    // A cell coloured wrong, then cleared, then right; and a cell right at once.
    private static readonly (int X, int Y) Corrected = (2, 3);
    private static readonly (int X, int Y) RightAtOnce = (5, 5);

    /// <summary>Yellow left half, red right half; two transparent cells and one red one of alpha 30, which have no number.</summary>
    private static Color32[,] Picture()
    {
        var cells = new Color32[Side, Side];
        for (int x = 0; x < Side; x++)
        {
            for (int y = 0; y < Side; y++)
                cells[x, y] = x < Side / 2 ? Yellow : Red;
        }
        cells[0, 0] = Color32.Clear;
        cells[1, 0] = Color32.Clear;
        cells[7, 7] = Red with { A = 30 };
        return cells;
    }

    private static bool HasNoColour(int x, int y) => Picture()[x, y].A < 50;

    /// <summary>
    /// The picture finished, then given a colouring order in which <see cref="Corrected"/> is coloured red (wrong),
    /// cleared and coloured yellow, after <see cref="RightAtOnce"/> and before every other cell in turn.
    /// </summary>
    private static GameHost Finished(int overlay, out List<PixelChange> order)
    {
        GameHost host = GameHost.OpenPicture(Picture());
        host.FinishPicture();
        host.Named("masksParent").Transform.GetChild(overlay).GameObject.RequireComponent<Toggle>().IsOn = true;
        PictureSession session = host.Worker.Session!;
        int Id((int X, int Y) cell) => cell.Y * Side + cell.X;
        int yellow = session.Cell(Corrected.X, Corrected.Y).originalColorId;
        int red = session.Cell(RightAtOnce.X, RightAtOnce.Y).originalColorId;
        order =
        [
            new(Id(Corrected), -1, red),
            new(Id(RightAtOnce), -1, red),
            new(Id(Corrected), red, -1),
            new(Id(Corrected), -1, yellow),
        ];
        for (int id = 0; id < Side * Side; id++)
        {
            int colour = session.Cell(id % Side, id / Side).originalColorId;
            if (colour >= 0 && id != Id(Corrected) && id != Id(RightAtOnce))
                order.Add(new PixelChange(id, -1, colour));
        }
        session.Record.coloringQueue = order;
        return host;
    }

    /// <summary>The colour each cell shows after the first <paramref name="entries"/> entries: clearings are not replayed.</summary>
    private static Color32[] CanvasAfter(List<PixelChange> order, int entries, IReadOnlyList<Color32> palette)
    {
        Color32[] cells = [.. Enumerable.Repeat(Color32.White, Side * Side)];
        foreach (PixelChange e in order.Take(entries).Where(static e => e.color2 >= 0))
            cells[e.id] = palette[e.color2];
        return cells;
    }

    /// <summary>
    /// Every block of a frame (top row first) shows its cell's colour through the overlay on white: the centre in the
    /// colour, every pixel the colour, white, or along the outline a blend of the two, the corner white through the
    /// disc and coloured through the square.
    /// </summary>
    private static void AssertBlocks(Color32[] frame, int width, Color32[] cells, int overlay, string what)
    {
        int s = width / Side;
        for (int cell = 0; cell < cells.Length; cell++)
        {
            int left = cell % Side * s, top = (Side - 1 - cell / Side) * s;
            Color32 expected = cells[cell];
            Color32 Pixel(int bx, int by) => frame[(top + by) * width + left + bx];
            Assert.True(expected == Pixel(s / 2, s / 2), $"{what}: cell {cell} shows {Pixel(s / 2, s / 2)} instead of {expected}");
            Assert.Equal(overlay == Disc ? Color32.White : expected, Pixel(0, 0));
            for (int by = 0; by < s; by++)
            {
                for (int bx = 0; bx < s; bx++)
                {
                    Color32 p = Pixel(bx, by);
                    if (p != expected && p != Color32.White && !IsOnWhite(p, expected))
                        Assert.Fail($"{what}: cell {cell} holds {p} at ({bx}, {by})");
                }
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="p"/> is <paramref name="colour"/> covering part of a white pixel: each channel the same
    /// share of the way. A white cell may keep the faintest trace of an outline blend (three levels at most) that the
    /// GIF's frames leave unchanged, being too slight to be worth a changed pixel.
    /// </summary>
    private static bool IsOnWhite(Color32 p, Color32 colour)
    {
        if (colour == Color32.White)
            return p.A == 255 && Math.Min(p.R, Math.Min(p.G, p.B)) >= 252;
        (int Pixel, int Colour)[] channels = [(p.R, colour.R), (p.G, colour.G), (p.B, colour.B)];
        (int pixel, int full) = channels.MaxBy(static c => 255 - c.Colour);
        float share = (255 - pixel) / (float)(255 - full);
        return share is > 0 and < 1 && p.A == 255 && channels.All(c => Math.Abs(255 - ((255 - c.Colour) * share) - c.Pixel) <= 3);
    }

    [Theory]
    [InlineData(Square)]
    [InlineData(Disc)]
    public void The_replay_opens_on_the_finished_picture_then_fills_a_white_canvas_in_the_colouring_order(int overlay)
    {
        using GameHost host = Finished(overlay, out List<PixelChange> order);
        IReadOnlyList<Color32> palette = host.Worker.Session!.Palette;
        host.Click("OnApplyButtonClicked");
        host.Wait((order.Count + 3) * 0.12f + 1);
        Assert.True(host.GifShareButton.Interactable);

        var gif = new DecodedGif(File.ReadAllBytes(StoredNames.ReplayGif(host.DataDirectory, host.FilePicture.Collection, host.FilePicture.Picture)));

        Assert.Equal(1 + order.Count + 2, gif.Frames.Length);
        Color32[] finished = [.. Enumerable.Range(0, Side * Side).Select(id => HasNoColour(id % Side, id / Side) ? Color32.White : Picture()[id % Side, id / Side])];
        AssertBlocks(gif.Frames[0], gif.Width, finished, overlay, "opening frame");
        for (int f = 1; f <= order.Count; f++)
            AssertBlocks(gif.Frames[f], gif.Width, CanvasAfter(order, f, palette), overlay, $"frame {f}");
        // The clearing (entry 3) adds nothing; the wrong red shows from frame 1 until the yellow of frame 4.
        Assert.Equal(gif.Frames[2], gif.Frames[3]);
        Assert.Equal(Red, CanvasAfter(order, 3, palette)[Corrected.Y * Side + Corrected.X]);
        Assert.Equal(Yellow, CanvasAfter(order, 4, palette)[Corrected.Y * Side + Corrected.X]);
        Assert.Equal(gif.Frames[order.Count], gif.Frames[^1]);
        AssertBlocks(gif.Frames[^1], gif.Width, finished, overlay, "closing frame");

        StoredPng png = StoredPng.Read(StoredNames.ShareImage(host.DataDirectory, host.FilePicture.Collection, host.FilePicture.Picture));
        Assert.Equal(1024, png.Width);
        AssertBlocks(png.Pixels, png.Width, finished, overlay, "share PNG");
    }

    [Theory]
    [InlineData(64, 1024)]
    [InlineData(48, 1008)]
    public void The_share_png_is_opaque_8_bit_rgba_of_a_whole_block_per_cell(int side, int size)
    {
        using GameHost host = GameHost.OpenPicture(GameHost.Filled(side, Red));
        host.FinishPicture();
        host.Click("OnApplyButtonClicked");
        host.Wait(0.2f);

        StoredPng png = StoredPng.Read(StoredNames.ShareImage(host.DataDirectory, host.FilePicture.Collection, host.FilePicture.Picture));

        Assert.Equal((size, size, 8, 6), (png.Width, png.Height, png.BitDepth, png.ColourType));
        Assert.All(png.Pixels, static p => Assert.Equal(Red, p));
    }

    [Fact]
    public void The_next_picture_is_shared_through_the_overlay_its_chooser_shows_not_the_last_one_chosen()
    {
        using GameHost host = Finished(Disc, out _);
        host.Click("OnApplyButtonClicked");
        host.Wait(0.5f);
        host.Click("BackFromFinished");
        host.Wait(1);
        host.Click("Collection0");
        host.Wait(1);
        host.Click("Picture1");
        host.Wait(1);
        Assert.Equal(1, host.Worker.Session!.Id.Picture);
        Assert.Same(host.FinishedPicture.maskTextures[Disc], host.FinishedPicture.CurrentMask);

        host.FinishPicture();
        Assert.True(host.Named("masksParent").Transform.GetChild(Square).GameObject.RequireComponent<Toggle>().IsOn);
        host.Click("OnApplyButtonClicked");
        host.Wait(0.2f);

        StoredPng png = StoredPng.Read(StoredNames.ShareImage(host.DataDirectory, 0, 1));
        Assert.Same(host.FinishedPicture.maskTextures[Square], host.FinishedPicture.CurrentMask);
        // Through the square a block's corner has the colour of its centre; through the disc it would be white.
        PictureSession session = host.Worker.Session!;
        int n = session.GridSize, s = png.Width / n;
        var coloured = Enumerable.Range(0, n * n).Where(id => session.Cell(id % n, id / n).originalColorId >= 0)
            .Select(id => (Corner: png.Pixels[(n - 1 - id / n) * s * png.Width + id % n * s], Centre: png.Pixels[((n - 1 - id / n) * s + s / 2) * png.Width + id % n * s + s / 2]))
            .ToList();
        Assert.All(coloured, static block => Assert.Equal(block.Centre, block.Corner));
        Assert.Contains(coloured, static block => block.Centre != Color32.White);
    }

    /// <summary>A PNG as stored (its header's bit depth and colour type) and decoded, top row first.</summary>
    private sealed record StoredPng(int Width, int Height, int BitDepth, int ColourType, Color32[] Pixels)
    {
        public static StoredPng Read(string path)
        {
            byte[] bytes = File.ReadAllBytes(path);
            // Signature (8), IHDR length and type (8), width, height, bit depth, colour type.
            int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            Texture2D decoded = ImageCodec.Decode(bytes);
            Color32[] top = new Color32[width * height];
            for (int y = 0; y < height; y++)
                decoded.Pixels32.Slice((height - 1 - y) * width, width).CopyTo(top.AsSpan(y * width, width));
            return new StoredPng(width, height, bytes[24], bytes[25], top);
        }
    }
}
