/*
 * Times the GIF encoder and its colour quantiser on synthetic 512 × 512 textures. Setup draws two
 * pairs of textures and opens one encoder per pair, each already holding its first frame, so the
 * two later-frame benchmarks measure only a frame that follows another. Those two swap between the
 * textures of their pair on each call, while the quantiser and opening-frame benchmarks start from
 * nothing each time.
 */
using BenchmarkDotNet.Attributes;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Graphics.Gif;

namespace Dotmosa.Bench;

/// <summary>
/// The GIF replay's work: the colour table of a 512 × 512 opening frame, the whole opening frame, and one replay step
/// in which a few 8 × 8 cells changed. A photo-like frame whose grain changes everywhere stands for the worst case.
/// </summary>
[MemoryDiagnoser]
public class GifBenchmarks
{
    private const int Size = 512;
    private const int Cell = 8;

    private string _directory = "";
    private Texture2D _photo = null!;
    private Texture2D _otherPhoto = null!;
    private Texture2D _picture = null!;
    private Texture2D _changedPicture = null!;
    private GifEncoder _replay = null!;
    private GifEncoder _photoReplay = null!;
    /// <summary>
    /// Both flags start false to match Setup, which adds the unflagged texture first; the first
    /// flip then picks the other one.
    /// </summary>
    private bool _pictureChanged;
    private bool _photoChanged;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Directory.CreateTempSubdirectory("dotmosa-bench-gif-").FullName;
        _photo = Photo(seed: 1);
        _otherPhoto = Photo(seed: 2);
        _picture = Picture();
        _changedPicture = _picture.Clone();
        Color32[] replayed = [new(200, 40, 40, 255), new(40, 160, 90, 255), new(250, 210, 40, 255), new(60, 60, 180, 255)];
        for (int i = 0; i < replayed.Length; i++)
        {
            // The cells are (10, 20), (21, 27), (32, 34) and (43, 41), all inside the 64 × 64
            // grid, so at most 4 × 64 = 256 pixels differ.
            FillCell(_changedPicture, 10 + 11 * i, 20 + 7 * i, replayed[i]);
        }

        _replay = new GifEncoder(Path.Combine(_directory, "replay.gif"));
        _replay.AddFrame(_picture);
        _photoReplay = new GifEncoder(Path.Combine(_directory, "photo.gif"));
        _photoReplay.AddFrame(_photo);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both encoders write into the directory, so they are disposed before it is deleted.
        _replay.Dispose();
        _photoReplay.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Benchmark(Description = "NeuQuant, 512 × 512, sample 10")]
    public Color32[] Quantise()
    {
        NeuQuant network = NeuQuant.Start(_photo.Pixels32.Length, 255, 10);
        network.Learn(_photo.Pixels32, int.MaxValue);
        return network.Colours();
    }

    [Benchmark(Description = "opening frame, photo 512 × 512 (table, map, LZW, file)")]
    public void OpeningPhotoFrame()
    {
        // Disposal at the end of the method falls within the measured time.
        using var encoder = new GifEncoder(Path.Combine(_directory, "opening.gif"));
        encoder.AddFrame(_photo);
    }

    [Benchmark(Description = "replay step, 512 × 512, four 8 × 8 cells changed")]
    public void ReplayStep()
    {
        // Flipping first means no call repeats the previous frame, which would leave no changed
        // cells to encode.
        _pictureChanged = !_pictureChanged;
        _replay.AddFrame(_pictureChanged ? _changedPicture : _picture);
    }

    [Benchmark(Description = "later frame, photo 512 × 512, new grain everywhere")]
    public void LaterPhotoFrame()
    {
        _photoChanged = !_photoChanged;
        _photoReplay.AddFrame(_photoChanged ? _otherPhoto : _photo);
    }

    // Smooth colour ramps with grain: tens of thousands of colours, as a photograph has.
    private static Texture2D Photo(int seed)
    {
        var random = new Random(seed);
        var texture = new Texture2D(Size, Size, TextureFormat.RGB24);
        Span<Color32> pixels = texture.Pixels32;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Grain runs from -6 to 6. At x = 511 red can reach 255 + 6 = 261, which the byte
                // cast would wrap to 5 without the clamp.
                int grain = random.Next(-6, 7);
                pixels[y * Size + x] = new Color32(
                    (byte)Math.Clamp(x / 2 + grain, 0, 255),
                    (byte)Math.Clamp(y / 2 + grain, 0, 255),
                    (byte)Math.Clamp((x + y) / 4 - grain, 0, 255),
                    255);
            }
        }
        return texture;
    }

    // A finished 64 × 64 picture enlarged to 8 × 8 blocks, coloured from a palette of 24.
    private static Texture2D Picture()
    {
        var random = new Random(3);
        var palette = new Color32[24];
        for (int i = 0; i < palette.Length; i++)
        {
            palette[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        }
        var texture = new Texture2D(Size, Size, TextureFormat.RGB24);
        for (int cellY = 0; cellY < Size / Cell; cellY++)
        {
            for (int cellX = 0; cellX < Size / Cell; cellX++)
            {
                // Blocks of 5 × 3 cells share a colour; cell (63, 63) gives 12 + 21 = 33, which
                // wraps to entry 9.
                FillCell(texture, cellX, cellY, palette[(cellX / 5 + cellY / 3) % palette.Length]);
            }
        }
        return texture;
    }

    private static void FillCell(Texture2D texture, int cellX, int cellY, Color32 colour)
    {
        for (int y = 0; y < Cell; y++)
        {
            // Cell (10, 20) starts at 160 × 512 + 80 = 82,000. A cellX above 63 would spill into
            // the next pixel row.
            texture.Pixels32.Slice((cellY * Cell + y) * Size + cellX * Cell, Cell).Fill(colour);
        }
    }
}
