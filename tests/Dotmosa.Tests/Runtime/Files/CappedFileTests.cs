/*
 * Checks CappedFile.Read against real entries in a temporary directory, which Dispose clears away
 * after each test. The refusal theory makes one kind of entry per case under the same name and
 * expects a problem text without bytes. The other test covers the accepted side: a file of exactly
 * the cap, a link to it, and paths where nothing exists.
 */
using Dotmosa.Runtime.Files;

namespace Dotmosa.Tests.Runtime.Files;

/// <summary>A stored file is read whole only when it is a regular file within its cap; anything else is refused at once.</summary>
public sealed class CappedFileTests : IDisposable
{
    private const int Cap = 16;

    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    public static TheoryData<string, string> Refusals => new()
    {
        { "one byte over", "17 bytes, more than the 16" },
        { "a link to /dev/zero", "not a regular file" },
        { "a FIFO", "not a regular file" },
        { "a directory", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Anything_but_a_regular_file_within_the_cap_is_refused_with_its_reason(string kind, string reason)
    {
        string path = _directory.File("stored");
        switch (kind)
        {
            case "one byte over":
                // One byte past the cap is the smallest size to refuse, and the expected reason
                // names both numbers, 17 and 16.
                File.WriteAllBytes(path, new byte[Cap + 1]);
                break;
            case "a link to /dev/zero":
                SpecialFiles.LinkToZero(path);
                break;
            case "a FIFO":
                SpecialFiles.MakeFifo(path);
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        // A FIFO without a writer would hold an ordinary open for ever; the guard turns that into a failure.
        Task<CappedRead> reading = Task.Run(() => CappedFile.Read(path, Cap));
        // WhenAny returns whichever task ended first, so the comparison is false when the 30
        // second delay wins.
        Assert.True(await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(30))) == reading, $"reading {kind} never ended");

        CappedRead read = await reading;
        Assert.Null(read.Bytes);
        // A refused entry exists, so it must not be reported as missing.
        Assert.False(read.IsMissing);
        Assert.Contains(reason, read.Problem);
    }

    [Fact]
    public void A_file_of_exactly_the_cap_is_read_whole_and_a_missing_one_is_told_apart()
    {
        // The bytes run from 1 to 16, so a short read, a shifted one or a buffer left at zero
        // would not compare equal.
        byte[] bytes = [.. Enumerable.Range(1, Cap).Select(i => (byte)i)];
        string path = _directory.File("stored");
        File.WriteAllBytes(path, bytes);
        // A link is judged by its target: this one leads to a regular file and is read, while the
        // link to a device is refused.
        File.CreateSymbolicLink(_directory.File("link"), path);

        Assert.Equal(bytes, CappedFile.Read(path, Cap).Bytes);
        Assert.Equal(bytes, CappedFile.Read(_directory.File("link"), Cap).Bytes);
        CappedRead missing = CappedFile.Read(_directory.File("nothing"), Cap);
        Assert.True(missing.IsMissing);
        // Here the parent directory is absent too, which .NET commonly reports with a different
        // exception than an absent file; both must count as missing.
        Assert.True(CappedFile.Read(_directory.File("nothing/below"), Cap).IsMissing);
    }
}
