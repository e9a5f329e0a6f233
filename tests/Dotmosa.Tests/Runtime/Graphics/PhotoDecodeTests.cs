/*
 * Runs ImageCodec.DecodeFile, and Decode for the orientations, on photos that PhotoFixtures makes,
 * then checks size, failure kind and picture layout. Most tests write a file into a temporary
 * directory, decode it with an asked long side and inspect the result. Layout reduces a texture to
 * a string such as "RG/BY", so a rotated or mirrored picture shows as other letters despite JPEG's
 * colour loss. The last tests drive CappedReadStream directly, to pin how it ends the data at the
 * cap or on an I/O error.
 */
using Dotmosa.Runtime.Graphics;
using SkiaSharp;

namespace Dotmosa.Tests.Runtime.Graphics;

/// <summary>Photos from files: upright, decoded no larger than needed, and each refusal with its own reason.</summary>
public sealed class PhotoDecodeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has a directory
    /// of its own and fixed file names cannot collide.
    /// </summary>
    private readonly DirectoryInfo _directory = Directory.CreateTempSubdirectory("dotmosa-photo-");

    public void Dispose() => _directory.Delete(recursive: true);

    // Each stored layout is what a camera writes, under that orientation, for an upright scene "RG/BY" of 64 × 32.
    [Theory]
    [InlineData(1, "RG/BY", 64, 32)]
    [InlineData(2, "GR/YB", 64, 32)]
    [InlineData(3, "YB/GR", 64, 32)]
    [InlineData(4, "BY/RG", 64, 32)]
    [InlineData(5, "RB/GY", 32, 64)]
    [InlineData(6, "GY/RB", 32, 64)]
    [InlineData(7, "YG/BR", 32, 64)]
    [InlineData(8, "BR/YG", 32, 64)]
    public void Every_exif_orientation_decodes_upright(int orientation, string stored, int width, int height)
    {
        // Orientation 6, for example, asks for a quarter turn clockwise. Stored "GY/RB" has G
        // above R in its left column; that column, read upwards, becomes the top row "RG", and the
        // right column becomes "BY".
        byte[] jpeg = PhotoFixtures.WithOrientation(PhotoFixtures.Quadrants(width, height, stored), orientation);

        Texture2D upright = ImageCodec.Decode(jpeg);

        // Orientations 5 to 8 swap the axes, so their 32 × 64 input must also come out as 64 × 32.
        Assert.Equal((64, 32), (upright.Width, upright.Height));
        Assert.Equal("RG/BY", Layout(upright));
    }

    [Fact]
    public void A_portrait_phone_photo_of_6000_by_4000_decodes_upright_at_an_eighth_within_the_pixel_cap()
    {
        // Guards the test itself: if the cap rose to 24 million pixels or more, a full-size decode
        // would be allowed and this case would no longer show that scaling down is what lets the
        // photo through.
        Assert.True(6000L * 4000 > ImageCodec.MaxPixels);
        string path = Write("phone.jpg", PhotoFixtures.WithOrientation(PhotoFixtures.Quadrants(6000, 4000, "GY/RB"), 6));

        ImageDecodeResult result = ImageCodec.DecodeFile(path, 64);

        Texture2D photo = Assert.IsType<Texture2D>(result.Texture);
        // One eighth of 6000 × 4000 is 750 × 500, and turning it upright swaps the sides. The
        // result's own Width and Height, checked next, keep the size stored in the file, neither
        // scaled nor turned.
        Assert.Equal((500, 750), (photo.Width, photo.Height));
        Assert.Equal((6000, 4000), (result.Width, result.Height));
        Assert.Equal("RG/BY", Layout(photo));
    }

    /// <summary>
    /// For 400 × 300 and 64 asked, 1/8 gives a long side of 50, too short, so 2/8 gives 100 × 75.
    /// Fractions round up: 513 / 8 = 64.1 becomes 65, which is enough, while 504 / 8 = 63 falls one
    /// short and moves on to 126. A photo smaller than asked is not enlarged, and 0 asks for the
    /// full size.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 64, 100, 75)]
    [InlineData(513, 100, 64, 65, 13)]
    [InlineData(504, 100, 64, 126, 25)]
    [InlineData(100, 504, 64, 25, 126)]
    [InlineData(60, 40, 64, 60, 40)]
    [InlineData(400, 300, 0, 400, 300)]
    public void A_jpeg_is_decoded_at_the_smallest_eighth_whose_long_side_reaches_the_asked_size(
        int width, int height, int longSide, int decodedWidth, int decodedHeight)
    {
        string path = Write("photo.jpg", PhotoFixtures.Ramps(width, height));

        Texture2D photo = Assert.IsType<Texture2D>(ImageCodec.DecodeFile(path, longSide).Texture);

        Assert.Equal((decodedWidth, decodedHeight), (photo.Width, photo.Height));
    }

    [Fact]
    public void A_png_is_decoded_at_its_full_size_whatever_size_is_asked()
    {
        // 300 × 200 with 64 asked would shrink if it were a JPEG, so the unchanged size below
        // shows that scaling does not apply to PNG.
        string path = Write("photo.png", ImageCodec.EncodePng(new Texture2D(300, 200)));

        Texture2D photo = Assert.IsType<Texture2D>(ImageCodec.DecodeFile(path, 64).Texture);

        Assert.Equal((300, 200), (photo.Width, photo.Height));
    }

    [Theory]
    [InlineData("text named .png", ImageDecodeFailure.NotAnImage)]
    [InlineData("empty", ImageDecodeFailure.NotAnImage)]
    [InlineData("truncated jpeg", ImageDecodeFailure.Truncated)]
    [InlineData("truncated png", ImageDecodeFailure.Truncated)]
    [InlineData("jpeg cut in its header", ImageDecodeFailure.Truncated)]
    [InlineData("missing", ImageDecodeFailure.Unreadable)]
    [InlineData("a folder", ImageDecodeFailure.Unreadable)]
    public void A_file_that_gives_no_photo_says_why(string kind, ImageDecodeFailure failure)
    {
        // File names carry an image extension even where the content is text or the path is a
        // folder, so a verdict based on the name would be wrong. The "missing" path is
        // deliberately never written.
        string path = kind switch
        {
            "text named .png" => Write("notes.png", PhotoFixtures.Text()),
            "empty" => Write("empty.jpg", []),
            "truncated jpeg" => Write("cut.jpg", PhotoFixtures.HalfCutJpeg()),
            "truncated png" => Write("cut.png", ImageCodecTests.Noise(64)[..^200]),
            "jpeg cut in its header" => Write("head.jpg", PhotoFixtures.Ramps(64, 64)[..40]),
            "missing" => Path.Combine(_directory.FullName, "gone.jpg"),
            "a folder" => _directory.CreateSubdirectory("album.jpg").FullName,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        ImageDecodeResult result = ImageCodec.DecodeFile(path, 64);

        Assert.Null(result.Texture);
        Assert.Equal(failure, result.Failure);
        // Detail is checked only for being present, as its wording differs by case; the failure
        // kind is the fixed part.
        Assert.NotEmpty(result.Detail);
    }

    [Fact]
    public void A_png_declaring_100000_by_100000_is_refused_from_its_header_before_any_pixel_is_decoded()
    {
        // The pixel data is that of one pixel, so decoding would have ended as truncated, not as too many pixels.
        string path = Write("bomb.png", ImageCodecTests.PngClaimingSize(100_000, 100_000));

        ImageDecodeResult result = ImageCodec.DecodeFile(path, 64);

        Assert.Null(result.Texture);
        Assert.Equal(ImageDecodeFailure.TooManyPixels, result.Failure);
        Assert.Equal((100_000, 100_000), (result.Width, result.Height));
    }

    [Fact]
    public void A_file_over_the_size_cap_is_refused_with_its_size_from_its_length()
    {
        string path = Path.Combine(_directory.FullName, "huge.jpg");
        // Without a length argument this writes OversizedBytes, the same constant that FileBytes
        // is compared with below.
        PhotoFixtures.WriteOversized(path);

        ImageDecodeResult result = ImageCodec.DecodeFile(path, 64);

        Assert.Null(result.Texture);
        Assert.Equal(ImageDecodeFailure.FileTooLarge, result.Failure);
        Assert.Equal(PhotoFixtures.OversizedBytes, result.FileBytes);
    }

    /// <summary>
    /// The cap is inclusive. The file begins with a complete 64 × 64 JPEG and is padded with zeros,
    /// so at the cap it still decodes, and the single extra byte is all that separates the two
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(ImageCodec.MaxFileBytes, ImageDecodeFailure.None)]
    [InlineData(ImageCodec.MaxFileBytes + 1, ImageDecodeFailure.FileTooLarge)]
    public void A_file_of_exactly_the_size_cap_is_decoded_and_one_byte_more_is_refused(long bytes, ImageDecodeFailure failure)
    {
        string path = Path.Combine(_directory.FullName, "edge.jpg");
        PhotoFixtures.WriteOversized(path, bytes);

        ImageDecodeResult result = ImageCodec.DecodeFile(path, 64);

        Assert.Equal(failure, result.Failure);
        Assert.Equal(bytes, result.FileBytes);
        // A texture is present exactly when there is no failure.
        Assert.Equal(failure == ImageDecodeFailure.None, result.Texture is not null);
    }

    // As `--add-photo <(cat photo.jpg)` hands it over: a pipe, with no length and no going back.
    [Theory]
    [InlineData("jpeg", ImageDecodeFailure.None)]
    [InlineData("png", ImageDecodeFailure.None)]
    [InlineData("text", ImageDecodeFailure.NotAnImage)]
    public void A_photo_through_a_pipe_is_decoded_as_it_streams_in(string kind, ImageDecodeFailure failure)
    {
        // The JPEG is stored mirrored and tagged orientation 2, so it too must come out as
        // "RG/BY". That shows the orientation is honoured on a source that cannot be rewound.
        byte[] bytes = kind switch
        {
            "jpeg" => PhotoFixtures.WithOrientation(PhotoFixtures.Quadrants(64, 32, "GR/YB"), 2),
            "png" => ImageCodec.EncodePng(ImageCodec.Decode(PhotoFixtures.Quadrants(64, 32, "RG/BY"))),
            "text" => PhotoFixtures.Text(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        string path = Path.Combine(_directory.FullName, "pipe");
        SpecialFiles.MakeFifo(path);
        // Opening a FIFO for writing blocks until a reader opens it, so the writer needs its own
        // thread; on the test's thread it would wait forever for DecodeFile.
        var writer = new Thread(() =>
        {
            // An exception that escaped this thread would bring down the whole test process, so
            // the broken pipe is caught here.
            try
            {
                using FileStream pipe = new(path, FileMode.Open, FileAccess.Write);
                pipe.Write(bytes);
            }
            catch (IOException)
            {
                // The reader stopped early, as it does on a refusal.
            }
        });
        writer.Start();

        ImageDecodeResult result = ImageCodec.DecodeFile(path, 64);
        // Waits until the writer has let go of the pipe, before Dispose deletes the directory it
        // lies in.
        writer.Join();

        Assert.Equal(failure, result.Failure);
        if (failure == ImageDecodeFailure.None)
            Assert.Equal("RG/BY", Layout(Assert.IsType<Texture2D>(result.Texture)));
    }

    /// <summary>
    /// A file of exactly the cap's length must not count as passing it: 100 bytes under a cap of
    /// 100 report false, just as under a cap of 150.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 40, true)]
    [InlineData(100, 100, 100, false)]
    [InlineData(100, 150, 100, false)]
    public void The_decoders_reads_stop_at_the_cap_and_tell_whether_the_file_goes_on(int fileBytes, long cap, int readBytes, bool passedCap)
    {
        using var file = new MemoryStream(new byte[fileBytes]);
        var source = new CappedReadStream(file, cap);

        int total = 0, read;
        // Neither 40 nor 100 is a multiple of 16, so the last read has to be cut short: with a cap
        // of 40 the reads add up as 16 + 16 + 8.
        var buffer = new byte[16];
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
            total += read;

        Assert.Equal((readBytes, passedCap), (total, source.PassedCap));
        Assert.Null(source.Error);
    }

    [Fact]
    public void An_io_error_under_the_decoder_ends_the_data_and_is_kept_instead_of_thrown()
    {
        var source = new CappedReadStream(new FailingStream(), 100);

        // Zero is what a stream returns at its end, so the decoder sees plain end of data; the
        // exception is found only by asking Error afterwards.
        Assert.Equal(0, source.Read(new byte[16], 0, 16));
        Assert.IsType<IOException>(source.Error);
    }

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_directory.FullName, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The colours at the centres of the four quarters, top row then bottom row, by the nearest named colour.</summary>
    private static string Layout(Texture2D texture)
    {
        // Texture rows count upwards, so the top quarters are read at 3h/4. In a 64 × 32 texture
        // the four samples are at x = 16 and 48, y = 24 and 8, well away from the block edges that
        // JPEG smears.
        int w = texture.Width, h = texture.Height;
        char At(int x, int y) => Nearest(texture.GetPixel32(x, y));
        return $"{At(w / 4, 3 * h / 4)}{At(3 * w / 4, 3 * h / 4)}/{At(w / 4, h / 4)}{At(3 * w / 4, h / 4)}";
    }

    /// <summary>
    /// Picks the letter whose colour has the smallest sum of red, green and blue differences, since
    /// JPEG does not return the drawn colours exactly. Alpha is ignored, and there is no limit on
    /// the distance, so any pixel gets some letter.
    /// </summary>
    private static char Nearest(Color32 pixel) => "RGBY".MinBy(name =>
    {
        SKColor c = PhotoFixtures.ColourOf(name);
        return Math.Abs(c.Red - pixel.R) + Math.Abs(c.Green - pixel.G) + Math.Abs(c.Blue - pixel.B);
    });

    /// <summary>
    /// Fails on the first Read, so no byte comes before the error. It reports itself as not
    /// seekable and throws from Length, like a pipe, so code under test can only read forward.
    /// </summary>
    private sealed class FailingStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new IOException("Input/output error");
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
