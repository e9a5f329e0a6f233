/*
 * Writes small made-up textures with GifEncoder and checks the files from two sides: the frames as
 * SkiaSharp composes them, and the raw bytes of header, colour table and image descriptors. Tests
 * commonly hand a callback to Write, which opens an encoder, lets the callback add frames,
 * finishes the file and returns its path for Decode, TableOf or ImageRectangles. Textures count
 * rows from the bottom and decoded frames from the top, so Upright turns the input before it is
 * compared. One theory also needs the gifsicle program to be installed.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Graphics.Gif;
using SkiaSharp;

namespace Dotmosa.Tests.Runtime.Graphics.Gif;

public sealed class GifEncoderTests : IDisposable
{
    /// <summary>
    /// The global colour table follows the 6 byte signature and the 7 byte screen descriptor.
    /// </summary>
    private const int TableOffset = 13;

    private static readonly Color32 White = Color32.White;
    private static readonly Color32 Red = new(220, 30, 40, 255);
    private static readonly Color32 Green = new(20, 180, 60, 255);
    private static readonly Color32 Blue = new(30, 60, 200, 255);

    // A colour that no frame of these tests holds: where it survives a decode over it, the frame stored nothing.
    private static readonly Color32 Untouched = new(1, 2, 3, 255);

    /// <summary>
    /// xUnit creates an instance for each test case, so each starts with an empty directory. The
    /// tests that list its files depend on that.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("dotmosa-gif-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Frames_decode_upright_with_their_delays_and_exact_colours()
    {
        Texture2D first = Canvas(16, 16, White);
        // (0, 15) is the top left pixel and decodes to index 0, while (15, 0) is the bottom right
        // one at 15 * 16 + 15 = 255. A picture written upside down would fail here.
        first.SetPixel32(0, 15, Red);
        first.SetPixel32(15, 0, Blue);
        // The encoder must drop alpha: this pixel is fully transparent in the texture but has to
        // decode as opaque green.
        first.SetPixel32(3, 4, Green with { A = 0 });
        Texture2D second = first.Clone();
        second.SetPixel32(8, 8, Blue);
        Texture2D third = second.Clone();
        third.SetPixel32(0, 15, Green);
        third.SetPixel32(1, 1, Red);

        string path = Write(encoder =>
        {
            // A delay holds for the frames added after it until another is set, so the first two
            // frames share 100 ms.
            encoder.SetDelay(100);
            encoder.AddFrame(first);
            encoder.AddFrame(second);
            encoder.SetDelay(1000);
            encoder.AddFrame(third);
        });

        DecodedGif gif = Decode(path);
        Assert.Equal((16, 16), (gif.Width, gif.Height));
        Assert.Equal([100, 100, 1000], gif.Durations);
        Assert.Equal(Red, gif.Frames[0][0]);
        Assert.Equal(Blue, gif.Frames[0][15 * 16 + 15]);
        Assert.Equal(Green, gif.Frames[0][11 * 16 + 3]);
        Texture2D[] textures = [first, second, third];
        for (int i = 0; i < textures.Length; i++)
        {
            Assert.Equal(Upright(textures[i]), gif.Frames[i]);
        }
    }

    /// <summary>
    /// The stored unit is 10 ms, and halves go up: 104 ms is 10.4 units and becomes 10, while 105
    /// ms is 10.5 units and becomes 11, read back as 110. Rounding halves to even would give 100
    /// for it.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(1000, 1000)]
    [InlineData(104, 100)]
    [InlineData(105, 110)]
    [InlineData(14, 10)]
    [InlineData(15, 20)]
    public void Delays_are_kept_in_hundredths_of_a_second_rounded_to_the_nearest(int milliseconds, int stored)
    {
        string path = Write(encoder =>
        {
            encoder.SetDelay(milliseconds);
            encoder.AddFrame(Canvas(4, 4, Red));
        });

        Assert.Equal([stored], Decode(path).Durations);
    }

    [Fact]
    public void Later_frames_store_nothing_outside_the_rectangle_around_their_changes()
    {
        Texture2D opening = Stripes(32, 32);
        Texture2D changed = opening.Clone();
        changed.SetPixel32(6, 6, Blue);
        changed.SetPixel32(31, 31, Green);
        // The sequence has a repeat, a change, another repeat and a return to the opening picture,
        // so frames 1 and 3 have nothing to store while 2 and 4 differ in the same two pixels.
        Texture2D[] frames = [opening, opening.Clone(), changed, changed.Clone(), opening];

        string path = Write(encoder =>
        {
            foreach (Texture2D frame in frames)
            {
                encoder.AddFrame(frame);
            }
        });

        DecodedGif gif = Decode(path);
        Assert.Equal(frames.Select(Upright), gif.Frames);
        Assert.All(gif.Later, frame =>
        {
            Assert.Equal(SKCodecAnimationDisposalMethod.Keep, frame.Disposal);
            // Each later frame must build on the one just before it, which holds only while frames
            // are kept on screen rather than disposed of.
            Assert.Equal(frame.Index - 1, frame.RequiredFrame);
        });
        // Rows from the top: (31, 31) is the top right pixel, (6, 6) is row 25.
        Assert.Equal([new(0, 0, 32, 32), new(0, 0, 1, 1), new(6, 0, 26, 26), new(0, 0, 1, 1), new(6, 0, 26, 26)], ImageRectangles(File.ReadAllBytes(path)));
        // The indices count from the top row: 31 is the end of row 0, and (6, 6) lies in row 25 at
        // index 806. The rectangle around both starts at column 6 and is 31 - 6 + 1 = 26 wide and
        // high.
        int[] changedPixels = [31, (31 - 6) * 32 + 6];
        // An image cannot be left out of the frame, so an unchanged one is a single transparent
        // pixel, and decoding must find nothing stored.
        Assert.Equal([], StoredPixels(gif, 1));
        Assert.Equal([], StoredPixels(gif, 3));
        foreach (int frame in (int[])[2, 4])
        {
            int[] stored = StoredPixels(gif, frame);
            // Assert.Subset takes the larger set first. Both changed pixels must be stored, and
            // others may be too as long as they lie inside the rectangle.
            Assert.Subset(stored.ToHashSet(), changedPixels.ToHashSet());
            Assert.All(stored, i => Assert.True(i % 32 >= 6 && i / 32 <= 25, $"pixel {i} lies outside the rectangle"));
        }
    }

    // Changed pixels (x, y from the bottom) and the rectangle that the frame must cover (from the top).
    public static TheoryData<(int X, int Y)[], ImageRectangle> Changes => new()
    {
        { [], new(0, 0, 1, 1) },
        { [(5, 3)], new(5, 16, 1, 1) },
        { [(0, 0), (39, 19)], new(0, 0, 40, 20) },
        { [(2, 10), (30, 10)], new(2, 9, 29, 1) },
        { [(7, 0), (7, 19)], new(7, 0, 1, 20) },
        { [(8, 8), (11, 8), (8, 11), (11, 11)], new(8, 8, 4, 4) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_later_frame_covers_exactly_the_pixels_that_change_and_decodes_to_its_input((int X, int Y)[] changes, ImageRectangle rectangle)
    {
        Texture2D opening = Canvas(40, 20, White);
        // The opening frame holds red, green and blue besides white because the frames share one
        // table, and a colour missing from it would decode to its nearest entry instead of itself.
        opening.SetPixel32(20, 10, Red);
        opening.SetPixel32(21, 10, Green);
        opening.SetPixel32(22, 10, Blue);
        Texture2D next = opening.Clone();
        foreach ((int x, int y) in changes)
        {
            // A pixel that is already blue turns green, so each listed position really changes.
            // The rectangle mirrors the rows: (5, 3) in a picture 20 high is row 19 - 3 = 16.
            next.SetPixel32(x, y, next.GetPixel32(x, y) == Blue ? Green : Blue);
        }

        string path = Write(encoder =>
        {
            encoder.AddFrame(opening);
            encoder.AddFrame(next);
        });

        Assert.Equal([new(0, 0, 40, 20), rectangle], ImageRectangles(File.ReadAllBytes(path)));
        Assert.Equal([Upright(opening), Upright(next)], Decode(path).Frames);
    }

    /// <summary>
    /// The counts sit around the table's limit of 255 colours, where white has to take one of the
    /// places.
    /// </summary>
    public static TheoryData<string, int> Pictures => new()
    {
        { "yellow and red", 2 },
        { "one colour", 1 },
        { "254 colours", 254 },
        { "255 colours", 255 },
        { "256 colours", 256 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_replay_keeps_its_blank_canvas_white_whatever_the_opening_picture_holds(string name, int colours)
    {
        List<Texture2D> frames = Replay(colours);
        string path = WriteReplay(frames);

        DecodedGif gif = Decode(path);
        // The opening picture never holds white, so it can be in the table only because
        // WriteReplay asks for it to be kept.
        Assert.Contains(White, TableOf(File.ReadAllBytes(path)));
        for (int f = 1; f < frames.Count; f++)
        {
            Color32[] expected = Upright(frames[f]);
            for (int i = 0; i < expected.Length; i++)
            {
                if (expected[i] == White && gif.Frames[f][i] != White)
                {
                    Assert.Fail($"{name}, frame {f}, pixel {i}: blank canvas shown as {gif.Frames[f][i]}");
                }
            }
            // Each frame after the first changes something, the blank canvas or one more cell, and
            // that change must show even when the colours are only approximated.
            Assert.NotEqual(gif.Frames[f - 1], gif.Frames[f]);
        }
        // Up to 254 picture colours and white fit into 255 entries, so the frames must be exact.
        // From 255 on the table is approximate and only the white canvas is checked.
        if (colours < 255)
        {
            Assert.Equal(frames.Select(Upright), gif.Frames);
        }
    }

    /// <summary>
    /// Each case shifts the grey pixel and names the colour that must then be shown. (4, 4, 4)
    /// gives (104, 104, 104), whose squared distance is 48 to the grey but 32 to (104, 100, 100),
    /// so the latter is stored. The last case lands exactly on green.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, false, 100, 100, 100)]
    [InlineData(-3, 0, 3, false, 100, 100, 100)]
    [InlineData(4, 0, 0, true, 104, 100, 100)]
    [InlineData(4, 4, 4, true, 104, 100, 100)]
    [InlineData(0, 0, -4, false, 100, 100, 100)]
    [InlineData(-80, 80, -40, true, 20, 180, 60)]
    public void A_pixel_within_three_in_each_channel_of_what_is_shown_is_not_stored(
        int dr, int dg, int db, bool stored, byte r, byte g, byte b)
    {
        // (103, 103, 103) is nearer to the second grey than to the first, so only the tolerance keeps the first;
        // (100, 100, 96) is beyond the tolerance but maps to the grey already shown, which needs storing no more.
        var grey = new Color32(100, 100, 100, 255);
        Texture2D opening = Canvas(8, 8, White);
        // These two pixels exist only to put their colours into the table; they stay the same in
        // both frames.
        opening.SetPixel32(0, 0, new Color32(104, 100, 100, 255));
        opening.SetPixel32(1, 0, Green);
        opening.SetPixel32(4, 4, grey);
        Texture2D next = opening.Clone();
        next.SetPixel32(4, 4, new Color32((byte)(grey.R + dr), (byte)(grey.G + dg), (byte)(grey.B + db), 255));

        DecodedGif gif = Decode(Write(encoder =>
        {
            encoder.AddFrame(opening);
            encoder.AddFrame(next);
        }));

        // Row 4 from the bottom of 8 is row 3 from the top, which gives index 28.
        int at = (7 - 4) * 8 + 4;
        Assert.Equal(new Color32(r, g, b, 255), gif.Frames[1][at]);
        Assert.Equal(stored, gif.StoredOver(1)[at]);
        // Counting over the whole frame shows that no other pixel was stored along with the
        // changed one.
        Assert.Equal(stored ? 1 : 0, gif.StoredOver(1).Count(s => s));
    }

    [Fact]
    public void Small_drifts_add_up_against_what_is_shown_not_against_the_last_frame()
    {
        Texture2D frame = Canvas(4, 4, White);
        frame.SetPixel32(2, 2, new Color32(100, 100, 100, 255));
        // This pixel puts 106 into the table, so the last step can be shown exactly.
        frame.SetPixel32(0, 0, new Color32(106, 106, 106, 255));

        string path = Write(encoder =>
        {
            encoder.AddFrame(frame);
            // The same texture is changed and added again, so a comparison against the caller's
            // texture would see no difference at all.
            frame.SetPixel32(2, 2, new Color32(103, 103, 103, 255));
            encoder.AddFrame(frame);
            frame.SetPixel32(2, 2, new Color32(106, 106, 106, 255));
            encoder.AddFrame(frame);
        });

        DecodedGif gif = Decode(path);
        int at = (3 - 2) * 4 + 2;
        Assert.Equal(new Color32(100, 100, 100, 255), gif.Frames[1][at]);
        // 106 is 3 away from the frame added before it but 6 away from the 100 still on screen.
        // Comparing with the last frame would keep 100 and let slow changes drift without limit.
        Assert.Equal(new Color32(106, 106, 106, 255), gif.Frames[2][at]);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(255)]
    [InlineData(256)]
    public void Gifsicle_reads_the_same_frames_without_a_warning(int colours)
    {
        List<Texture2D> frames = Replay(colours);
        string path = WriteReplay(frames);
        string full = Path.Combine(_directory, "unoptimised.gif");

        // Undone to whole frames by another reader, the replay must show what SkiaSharp shows.
        string warnings = Gifsicle("--unoptimize", path, "-o", full);

        // A warning alone need not change the exit code, which the helper checks, so the text on
        // standard error has to be empty as well.
        Assert.Equal("", warnings);
        Assert.Equal(Decode(path).Frames, Decode(full).Frames);
        Assert.Equal(frames.Count, Decode(full).Frames.Length);
    }

    // A 16 × 16 picture of 4-pixel cells from that many colours, then a white canvas that gets a cell of it a frame.
    private static List<Texture2D> Replay(int colours)
    {
        // The side is 64 pixels, in a grid of 16 by 16 cells.
        const int cells = 16, block = 4, side = cells * block;
        Color32[] palette = PictureColours(colours);
        var picture = new Texture2D(side, side, TextureFormat.RGB24);
        for (int i = 0; i < side * side; i++)
        {
            // The colour follows the cell number, column plus 16 times row. Pixel 260 is at column
            // 4 of row 4, hence in cell 1 + 1 * 16 = 17, and takes palette entry 17 modulo the
            // palette's length.
            picture.Pixels32[i] = palette[(i % side / block + i / side / block * cells) % palette.Length];
        }
        Texture2D canvas = Canvas(side, side, White);
        var frames = new List<Texture2D> { picture.Clone(), canvas.Clone() };
        // Steps of 37 visit cells 0, 37, 74 and so on to 222, seven in all and in differing
        // columns and rows, so a replay has nine frames with the picture and the blank canvas.
        for (int cell = 0; cell < cells * cells; cell += 37)
        {
            for (int y = 0; y < block; y++)
            {
                // Start of one pixel line of the cell in the texture's storage. Cell 37 is column
                // 5 of row 2, so its first line starts at (2 * 4 + 0) * 64 + 5 * 4 = 532.
                int row = (cell / cells * block + y) * side + cell % cells * block;
                picture.Pixels32.Slice(row, block).CopyTo(canvas.Pixels32.Slice(row, block));
            }
            // The canvas goes on changing, so each frame needs a copy of its own.
            frames.Add(canvas.Clone());
        }
        return frames;
    }

    private string WriteReplay(List<Texture2D> frames)
    {
        string path = Path.Combine(_directory, "replay.gif");
        using var encoder = new GifEncoder(path) { KeptColours = [White] };
        frames.ForEach(encoder.AddFrame);
        // Without this call, disposing the encoder would leave no file under the path.
        encoder.Finish();
        return path;
    }

    // Runs gifsicle, which test.sh installs; what it wrote to standard error.
    internal static string Gifsicle(params string[] arguments)
    {
        var start = new ProcessStartInfo("gifsicle") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("gifsicle did not start");
        // Standard error is drained before waiting. In the other order, a process that filled the
        // pipe would wait for a reader while this method waited for it to exit.
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"gifsicle failed ({process.ExitCode}): {errors}");
        return errors;
    }

    /// <summary>
    /// The table has 2 &lt;&lt; sizeBits entries and must hold the colours and one transparent
    /// entry. 3 colours need 4 entries, so 1 bit value; 4 colours need 5, so the table grows to 8
    /// and the value to 2. The same step lies between 127 and 128.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(64, 6)]
    [InlineData(127, 6)]
    [InlineData(128, 7)]
    [InlineData(255, 7)]
    public void The_file_holds_the_screen_a_table_just_large_enough_the_loop_and_an_opaque_opening_frame(int colours, int sizeBits)
    {
        Color32[] palette = PictureColours(colours);
        // A width of 300 needs both bytes of the little-endian field, and 600 pixels are enough
        // for all 255 colours to appear.
        var opening = new Texture2D(300, 2);
        for (int i = 0; i < opening.Pixels32.Length; i++)
        {
            opening.Pixels32[i] = palette[i % palette.Length];
        }
        byte[] bytes = File.ReadAllBytes(Write(encoder =>
        {
            encoder.AddFrame(opening);
            encoder.AddFrame(Canvas(300, 2, palette[0]));
        }));

        Assert.Equal("GIF89a"u8.ToArray(), bytes[..6]);
        Assert.Equal(300, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(6)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8)));
        // The top bit says that a global table follows, and the low three bits give its size. The
        // mask leaves out the other bits of the byte.
        Assert.Equal(0x80 | sizeBits, bytes[10] & 0x87);
        // Comparing sets also covers the padding: for 4 colours TableOf returns 7 entries, and the
        // 3 spare ones must repeat colours of the palette.
        Assert.Equal(palette.ToHashSet(), TableOf(bytes).ToHashSet());
        int loopOffset = TableOffset + 3 * (2 << sizeBits);
        // The application extension that makes viewers loop: 11 bytes of name, then a block of 3
        // bytes holding 1 and a 16-bit repeat count, where 0 means without end, and the closing
        // zero.
        byte[] loop = [0x21, 0xFF, 11, .. "NETSCAPE2.0"u8, 3, 1, 0, 0, 0];
        Assert.Equal(loop, bytes[loopOffset..(loopOffset + loop.Length)]);
        int control = loopOffset + loop.Length;
        Assert.Equal([0x21, 0xF9, 4], bytes[control..(control + 3)]);
        // The lowest bit of the graphic control flags marks a transparent index. It must be clear,
        // because nothing lies beneath the opening frame to show through.
        Assert.Equal(0, bytes[control + 3] & 1);
        Assert.Equal(0x3B, bytes[^1]);
        Assert.Equal([Upright(opening), Upright(Canvas(300, 2, palette[0]))], Decode(bytes).Frames);
    }

    public static TheoryData<string, int, int> Patterns => new()
    {
        { "noise", 512, 512 },
        { "soft noise", 96, 80 },
        { "255 colours", 16, 16 },
        { "256 colours", 16, 16 },
        { "one colour", 512, 512 },
        { "stripes", 300, 7 },
        { "one pixel", 1, 1 },
    };

    /// <summary>
    /// An opening pixel must get the nearest table colour. A pixel of the second frame is then
    /// judged against what the first one shows: within three in each channel the shown colour has
    /// to stay, beyond that the nearest entry is due.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void Frames_decode_to_the_nearest_table_colour_or_keep_what_is_shown_within_three(string pattern, int width, int height)
    {
        Texture2D opening = Pattern(pattern, width, height, seed: 1);
        Texture2D next = Pattern(pattern, width, height, seed: 2);

        string path = Write(encoder =>
        {
            encoder.AddFrame(opening);
            encoder.AddFrame(next);
        });

        var table = new TableCheck(TableOf(File.ReadAllBytes(path)));
        DecodedGif gif = Decode(path);
        Color32[] expectedOpening = Upright(opening);
        Color32[] expectedNext = Upright(next);
        for (int i = 0; i < expectedOpening.Length; i++)
        {
            // The decoded colour is judged by its distance, not by its index, so any of several
            // equally near entries passes.
            AssertNearest(table, expectedOpening[i], gif.Frames[0][i]);
            if (!WithinThree(expectedNext[i], gif.Frames[0][i]))
            {
                AssertNearest(table, expectedNext[i], gif.Frames[1][i]);
            }
            else if (gif.Frames[1][i] != gif.Frames[0][i])
            {
                Assert.Fail($"pixel {i}: {expectedNext[i]} is within 3 of the shown {gif.Frames[0][i]} but became {gif.Frames[1][i]}");
            }
        }
    }

    [Fact]
    public void A_frame_of_many_colours_gets_a_table_that_stays_close_to_them()
    {
        Color32[] centres = [Red, Green, Blue, White, new(250, 220, 30, 255), new(90, 40, 20, 255), new(10, 10, 10, 255), new(160, 160, 200, 255)];
        var random = new Random(5);
        Texture2D photo = Canvas(64, 64, White);
        Span<Color32> pixels = photo.Pixels32;
        for (int i = 0; i < pixels.Length; i++)
        {
            // Each row of 64 pixels scatters around one centre, and the eight centres take turns.
            Color32 centre = centres[i / 64 % centres.Length];
            pixels[i] = new Color32(Jitter(centre.R, random), Jitter(centre.G, random), Jitter(centre.B, random), 255);
        }

        DecodedGif gif = Decode(Write(encoder => encoder.AddFrame(photo)));

        Color32[] expected = Upright(photo);
        // Guards the test itself: with 255 colours or fewer the table could be exact and the limit
        // below would prove nothing.
        Assert.True(expected.Distinct().Count() > 255);
        for (int i = 0; i < expected.Length; i++)
        {
            // The limit of 48 is the squared distance of a colour that is off by 4 in each
            // channel.
            if (Distance(expected[i], gif.Frames[0][i]) > 3 * 4 * 4)
            {
                Assert.Fail($"pixel {i}: {expected[i]} shown as {gif.Frames[0][i]}");
            }
        }
    }

    /// <summary>
    /// The cases are narrower, lower and larger than the 16 by 16 opening frame, so each dimension
    /// has to be checked on its own.
    /// </summary>
    [Theory]
    [InlineData(15, 16)]
    [InlineData(16, 15)]
    [InlineData(17, 17)]
    public void A_frame_of_another_size_is_refused_and_the_file_can_still_be_finished(int width, int height)
    {
        string path = Write(encoder =>
        {
            encoder.AddFrame(Canvas(16, 16, Red));
            // The refused frame must leave no trace: Write still finishes the file, which then
            // holds the red frame alone.
            Assert.Throws<ArgumentException>(() => encoder.AddFrame(Canvas(width, height, Blue)));
        });

        DecodedGif gif = Decode(path);
        Assert.Single(gif.Frames);
        Assert.All(gif.Frames[0], pixel => Assert.Equal(Red, pixel));
    }

    [Fact]
    public void Cancel_deletes_the_unfinished_file_and_keeps_a_finished_one()
    {
        string cancelled = Path.Combine(_directory, "cancelled.gif");
        using (var encoder = new GifEncoder(cancelled))
        {
            encoder.AddFrame(Canvas(8, 8, Red));
            encoder.Cancel();
            // Cancel closes the encoder for further frames, and the end of the using block then
            // disposes it a second time, which must not throw.
            Assert.Throws<ObjectDisposedException>(() => encoder.AddFrame(Canvas(8, 8, Red)));
        }
        Assert.False(File.Exists(cancelled));

        string finished = Write(encoder => encoder.AddFrame(Canvas(8, 8, Red)));
        // Cancelling an encoder that has no frame yet must work, and must leave the finished file
        // beside it alone.
        using (var encoder = new GifEncoder(Path.Combine(_directory, "other.gif")))
        {
            encoder.Cancel();
        }
        Assert.Single(Decode(finished).Frames);
    }

    [Fact]
    public void The_file_takes_its_name_only_when_finished_and_an_unfinished_one_leaves_nothing()
    {
        string path = Path.Combine(_directory, "replay.gif");
        using (var encoder = new GifEncoder(path))
        {
            encoder.AddFrame(Canvas(8, 8, Red));
            encoder.Finish();
        }
        byte[] old = File.ReadAllBytes(path);

        using (var encoder = new GifEncoder(path))
        {
            encoder.AddFrame(Canvas(8, 8, Blue));
            // While the second encoder is at work, the path still holds the old file byte for
            // byte, so a reader never meets a half-written one.
            Assert.Equal(old, File.ReadAllBytes(path));
        }
        Assert.Equal(old, File.ReadAllBytes(path));
        // The listing proves that giving up leaves no working file behind in the directory.
        Assert.Equal([path], Directory.GetFiles(_directory));

        using (var encoder = new GifEncoder(path))
        {
            encoder.AddFrame(Canvas(8, 8, Blue));
            encoder.Finish();
        }
        Assert.All(Decode(path).Frames[0], pixel => Assert.Equal(Blue, pixel));
        Assert.Equal([path], Directory.GetFiles(_directory));
    }

    [Fact]
    public void A_new_file_replaces_an_old_one_unless_told_otherwise()
    {
        string path = Path.Combine(_directory, "old.gif");
        // The old file is much larger than the new one will be, so the length check at the end
        // would reveal leftover bytes after an overwrite in place.
        File.WriteAllBytes(path, new byte[10_000]);

        // The clash is reported by the constructor, before any frame has been encoded.
        Assert.Throws<IOException>(() => new GifEncoder(path, newFile: false));
        using (var encoder = new GifEncoder(path))
        {
            encoder.AddFrame(Canvas(2, 2, Blue));
            encoder.Finish();
        }

        Assert.Single(Decode(path).Frames);
        Assert.True(new FileInfo(path).Length < 10_000);
    }

    [Fact]
    public void Finishing_needs_a_frame_and_an_open_file()
    {
        string path = Path.Combine(_directory, "empty.gif");
        using var encoder = new GifEncoder(path);

        // Failing for want of a frame must not close the encoder: the frame added next is accepted
        // and the second attempt succeeds.
        Assert.Throws<InvalidOperationException>(encoder.Finish);
        encoder.AddFrame(Canvas(2, 2, Blue));
        encoder.Finish();
        Assert.Throws<ObjectDisposedException>(encoder.Finish);
        Assert.Single(Decode(path).Frames);
    }

    /// <summary>
    /// Runs the callback on an encoder for a file with a fresh name and then finishes it, so
    /// callbacks only set delays and add frames. If the callback throws, Finish is skipped and the
    /// encoder is merely disposed.
    /// </summary>
    private string Write(Action<GifEncoder> frames)
    {
        string path = Path.Combine(_directory, Guid.NewGuid().ToString("N") + ".gif");
        using var encoder = new GifEncoder(path);
        frames(encoder);
        encoder.Finish();
        return path;
    }

    private static Texture2D Canvas(int width, int height, Color32 colour)
    {
        var texture = new Texture2D(width, height);
        texture.Fill(colour);
        return texture;
    }

    /// <summary>
    /// Bands three pixels wide that shift by one colour per row. (6, 6) gives (2 + 6) % 4 = 0,
    /// white, and (31, 31) gives (10 + 31) % 4 = 1, red, so the blue and green that a test puts
    /// there are real changes.
    /// </summary>
    private static Texture2D Stripes(int width, int height)
    {
        Color32[] colours = [White, Red, Green, Blue];
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.SetPixel32(x, y, colours[(x / 3 + y) % colours.Length]);
            }
        }
        return texture;
    }

    private static Texture2D Pattern(string pattern, int width, int height, int seed)
    {
        var random = new Random(seed);
        var texture = new Texture2D(width, height, TextureFormat.RGB24);
        Span<Color32> pixels = texture.Pixels32;
        for (int i = 0; i < pixels.Length; i++)
        {
            // The seed decides what changes between two frames. Both noises differ at random,
            // stripes turn red only where i % 5 is 1 between seeds 1 and 2, one pixel switches its
            // colour, and the remaining patterns ignore the seed and so give a repeated frame.
            pixels[i] = pattern switch
            {
                "noise" => new Color32(Level(random), Level(random), Level(random), 255),
                "soft noise" => new Color32((byte)(i % 200), (byte)random.Next(100, 108), (byte)(i / 50 % 256), 255),
                "255 colours" => new Color32((byte)Math.Min(i, 254), (byte)(255 - Math.Min(i, 254)), 7, 255),
                "256 colours" => new Color32((byte)i, (byte)(255 - i), 7, 255),
                "one colour" => Blue,
                "stripes" => i % 5 < seed ? Red : Green,
                "one pixel" => seed == 1 ? Red : Blue,
                _ => throw new ArgumentOutOfRangeException(nameof(pattern)),
            };
        }
        return texture;
    }

    // 4096 colours in all: far more than the table holds, few enough for the test to try every entry for each.
    private static byte Level(Random random) => (byte)(random.Next(16) * 17);

    /// <summary>
    /// The upper bound of Next is exclusive, so the offset runs from -2 to 2. Clamping comes before
    /// the cast, since 255 + 2 would otherwise wrap to 1.
    /// </summary>
    private static byte Jitter(byte channel, Random random) => (byte)Math.Clamp(channel + random.Next(-2, 3), 0, 255);

    // The texture's pixels in the order of an image file: top row first.
    private static Color32[] Upright(Texture2D texture)
    {
        var pixels = new Color32[texture.Width * texture.Height];
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                // Alpha is set to 255 because decoded frames are opaque whatever the texture held.
                pixels[y * texture.Width + x] = texture.GetPixel32(x, texture.Height - 1 - y) with { A = 255 };
            }
        }
        return pixels;
    }

    // The table's colours, without the transparent last entry.
    private static Color32[] TableOf(byte[] gif)
    {
        // The low three bits of byte 10 give the size: a value of 1 means 2 << 1 = 4 entries, of
        // which the first 3 are returned.
        var table = new Color32[(2 << (gif[10] & 7)) - 1];
        for (int i = 0; i < table.Length; i++)
        {
            int at = TableOffset + 3 * i;
            table[i] = new Color32(gif[at], gif[at + 1], gif[at + 2], 255);
        }
        return table;
    }

    // Distinct colours away from white, so that white is never one of them.
    private static Color32[] PictureColours(int count) =>
        [.. Enumerable.Range(0, count).Select(i => i == 0 ? new Color32(250, 220, 30, 255) : new Color32((byte)(200 - i % 16 * 12), (byte)(i / 16 * 14), (byte)(i * 7 % 250), 255))];

    /// <summary>Where each image of the file lies on the screen, read from its image descriptors.</summary>
    private static ImageRectangle[] ImageRectangles(byte[] gif)
    {
        var rectangles = new List<ImageRectangle>();
        // Walking starts behind the global table, which takes three bytes per entry, or right
        // after the screen descriptor when its flag is clear.
        int at = TableOffset + ((gif[10] & 0x80) != 0 ? 3 * (2 << (gif[10] & 7)) : 0);
        while (gif[at] != 0x3B)
        {
            if (gif[at] == 0x21)
            {
                // An extension is its introducer, a label byte and then sub-blocks, which
                // therefore start two bytes on.
                at = SkipSubBlocks(gif, at + 2);
                continue;
            }
            Assert.Equal(0x2C, gif[at]);
            // The nine bytes hold left, top, width and height as little-endian 16-bit values, and
            // then a byte of flags.
            ReadOnlySpan<byte> descriptor = gif.AsSpan(at + 1, 9);
            rectangles.Add(new ImageRectangle(
                BinaryPrimitives.ReadUInt16LittleEndian(descriptor), BinaryPrimitives.ReadUInt16LittleEndian(descriptor[2..]),
                BinaryPrimitives.ReadUInt16LittleEndian(descriptor[4..]), BinaryPrimitives.ReadUInt16LittleEndian(descriptor[6..])));
            // The flag would announce a local colour table. None may be there: the frames share
            // the global one, and the jump below makes no allowance for another.
            Assert.Equal(0, descriptor[8] & 0x80);
            // Passes the separator, the nine bytes of the descriptor and the byte with the LZW
            // code size, 11 in all, to reach the image data.
            at = SkipSubBlocks(gif, at + 11);
        }
        return [.. rectangles];
    }

    /// <summary>
    /// Each sub-block starts with its length, and a length of zero ends the chain; the result is
    /// the index after that zero. For 3, 1, 0, 0, 0 the first step jumps 4 bytes to the last zero,
    /// so zeros within the data do not stop it.
    /// </summary>
    private static int SkipSubBlocks(byte[] gif, int at)
    {
        while (gif[at] != 0)
        {
            at += gif[at] + 1;
        }
        return at + 1;
    }

    private static void AssertNearest(TableCheck table, Color32 source, Color32 decoded)
    {
        int nearest = table.NearestDistance(source);
        // Being at the right distance is not enough, as a colour outside the table could be
        // equally far away, so the decoded colour must also be an entry.
        if (!table.Holds(decoded) || Distance(decoded, source) != nearest)
        {
            Assert.Fail($"{source} decoded as {decoded}; the nearest table colour is {nearest} away");
        }
    }

    /// <summary>
    /// Gives ascending indices counted from the top row, so a caller gets the column as i % width
    /// and the row as i / width.
    /// </summary>
    private static int[] StoredPixels(DecodedGif gif, int frame) =>
        gif.StoredOver(frame).Select((stored, i) => stored ? i : -1).Where(i => i >= 0).Order().ToArray();

    /// <summary>
    /// The squared distance without alpha, which is enough for comparing and needs no root.
    /// </summary>
    private static int Distance(Color32 a, Color32 b) =>
        (a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B);

    /// <summary>
    /// The tolerance applies to each channel by itself, not to the distance: an offset of (3, 3, 3)
    /// passes with a squared distance of 27, while (4, 0, 0) fails with 16.
    /// </summary>
    private static bool WithinThree(Color32 a, Color32 b) =>
        Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3;

    /// <summary>The entries of a written table, with the distance from a colour to the nearest, found by trying them all.</summary>
    private sealed class TableCheck(Color32[] entries)
    {
        private readonly HashSet<Color32> _entries = [.. entries];
        /// <summary>
        /// Remembers answers per colour. The noise pattern has 262,144 pixels a frame but at most
        /// 4096 colours, so the scan over all entries runs once for each colour and not for each
        /// pixel.
        /// </summary>
        private readonly Dictionary<Color32, int> _nearest = [];

        public bool Holds(Color32 colour) => _entries.Contains(colour);

        public int NearestDistance(Color32 colour)
        {
            if (!_nearest.TryGetValue(colour, out int nearest))
            {
                nearest = entries.Min(entry => Distance(entry, colour));
                _nearest[colour] = nearest;
            }
            return nearest;
        }
    }

    private static DecodedGif Decode(string path) => Decode(File.ReadAllBytes(path));

    private static DecodedGif Decode(byte[] bytes) => new(bytes);

    /// <summary>
    /// Public because a public theory takes it as a parameter, and a record so that the asserts
    /// compare it by value.
    /// </summary>
    public readonly record struct ImageRectangle(int Left, int Top, int Width, int Height);

    internal readonly record struct FrameFacts(int Index, int RequiredFrame, SKCodecAnimationDisposalMethod Disposal);

    /// <summary>Every frame as SkiaSharp's decoder composes it, top row first, RGBA.</summary>
    internal sealed class DecodedGif
    {
        /// <summary>
        /// Kept because StoredOver opens a codec of its own on the same bytes after the
        /// constructor's has been disposed.
        /// </summary>
        private readonly byte[] _bytes;
        private readonly SKCodecFrameInfo[] _info;

        public DecodedGif(byte[] bytes)
        {
            _bytes = bytes;
            using SKCodec codec = OpenCodec();
            Width = codec.Info.Width;
            Height = codec.Info.Height;
            _info = codec.FrameInfo;
            Frames = new Color32[codec.FrameCount][];
            for (int i = 0; i < Frames.Length; i++)
            {
                // A frame is drawn over the finished pixels of the frame it requires. That one has
                // a lower index, so the ascending loop has already filled it in; a negative value
                // means none, and the frame starts from a zeroed canvas.
                int required = _info[i].RequiredFrame;
                Frames[i] = DecodeOver(codec, i, required >= 0 ? Frames[required] : new Color32[Width * Height]);
            }
        }

        public int Width { get; }

        public int Height { get; }

        public Color32[][] Frames { get; }

        public int[] Durations => _info.Select(info => info.Duration).ToArray();

        /// <summary>
        /// Skip restarts the counter at 0, so 1 is added to give back the frame's index in the
        /// file.
        /// </summary>
        public FrameFacts[] Later =>
            _info.Skip(1).Select((info, i) => new FrameFacts(i + 1, info.RequiredFrame, info.DisposalMethod)).ToArray();

        /// <summary>Which pixels frame <paramref name="index"/> stores: decoded over a colour that no frame holds, the rest keep it.</summary>
        public bool[] StoredOver(int index)
        {
            using SKCodec codec = OpenCodec();
            var under = new Color32[Width * Height];
            Array.Fill(under, Untouched);
            // A pixel counts as stored when it no longer has the fill colour. This shows what the
            // frame itself writes, even where it repeats a colour that was already visible.
            return DecodeOver(codec, index, under).Select(pixel => pixel != Untouched).ToArray();
        }

        /// <summary>
        /// SKCodec.Create returns null for data it does not recognise, which becomes an exception
        /// here rather than a null reference later.
        /// </summary>
        private SKCodec OpenCodec() => SKCodec.Create(new MemoryStream(_bytes)) ?? throw new InvalidDataException("not an image");

        private Color32[] DecodeOver(SKCodec codec, int index, Color32[] under)
        {
            var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            // The bytes are copied as they are, so this relies on Color32 being four bytes in the
            // order red, green, blue, alpha, as the bitmap's colour type expects.
            MemoryMarshal.AsBytes(under.AsSpan()).CopyTo(bitmap.GetPixelSpan());
            // Naming the required frame as the prior one tells the codec that the bitmap already
            // holds it, so it draws just this frame on top. StoredOver uses this to put its own
            // fill colour underneath.
            int prior = index == 0 ? -1 : _info[index].RequiredFrame;
            SKCodecResult result = codec.GetPixels(info, bitmap.GetPixels(), new SKCodecOptions(index, prior));
            Assert.Equal(SKCodecResult.Success, result);
            // The pixels are copied out because the bitmap and its memory are released on return.
            return MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan()).ToArray();
        }
    }
}
