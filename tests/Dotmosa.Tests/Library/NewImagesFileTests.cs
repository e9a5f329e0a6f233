/*
 * Checks the file of new-picture marks against `BinaryFormatter`, whose format it shares: bytes
 * written, bytes read, and what is refused. `Marks` names the states that the theories run
 * through, built by `Slots`, `With` and `Entry`, and `AssertSame` compares the results.
 * `NewImagesFile` has a quick reader for files as it writes them and a full decoder; a test
 * damages files byte by byte to hold the combined reading to the decoder's answer.
 */
using Dotmosa.Common;
using Dotmosa.Library;
using Dotmosa.Tests.Runtime.Serialization;

namespace Dotmosa.Tests.Library;

/// <summary>The new-picture marks file against BinaryFormatter, in both directions, and its checks.</summary>
public class NewImagesFileTests
{
    private static readonly BinaryFormatterMirror Mirror = BinaryFormatterMirror.Current;

    /// <summary>
    /// The values are functions, not objects, so each test gets marks of its own and may break them
    /// without touching the others. The runs of 1, 3 and 300 empty slots matter because the format
    /// writes a single null, a short run and a run above 255 as different records.
    /// </summary>
    private static readonly Dictionary<string, Func<NewImages>> Marks = new()
    {
        ["no collections"] = () => new NewImages(),
        ["one empty slot"] = () => Slots(1),
        ["three empty slots"] = () => Slots(3),
        ["300 empty slots"] = () => Slots(300),
        ["one entry among empty slots"] = () => With(Slots(5), 1, Entry(4, newAt: [0, 2], shownAt: [2])),
        ["two entries"] = () => With(With(Slots(2), 0, Entry(3, newAt: [1], shownAt: [])), 1, Entry(0, newAt: [], shownAt: [])),
    };

    /// <summary>
    /// Theories receive the name of a state and look it up, which keeps the test cases plain
    /// strings.
    /// </summary>
    public static TheoryData<string> MarkStates => [.. Marks.Keys];

    [Theory]
    [MemberData(nameof(MarkStates))]
    public void Marks_are_written_byte_for_byte_as_BinaryFormatter_writes_them(string state)
    {
        NewImages marks = Marks[state]();

        Assert.Equal(Mirror.SerializeOurs(marks), NewImagesFile.Serialize(marks));
    }

    [Theory]
    [MemberData(nameof(MarkStates))]
    public void Reads_what_BinaryFormatter_writes_field_for_field(string state)
    {
        NewImages marks = Marks[state]();

        NewImages? read = NewImagesFile.TryRead(Mirror.SerializeOurs(marks), out string? error);

        Assert.Null(error);
        AssertSame(marks, read!);
    }

    [Fact]
    public void Saved_file_loads_back()
    {
        string directory = Directory.CreateTempSubdirectory("dotmosa-marks").FullName;
        try
        {
            string path = StoredNames.MarksFile(directory);
            NewImages marks = Marks["one entry among empty slots"]();

            NewImagesFile.Save(path, marks);

            // The file name is pinned because players' existing marks are found under it.
            Assert.Equal(Path.Combine(directory, "savedImagesInfo.txt"), path);
            AssertSame(marks, NewImagesFile.TryLoad(path, out _)!);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Theory]
    [InlineData("no slot array")]
    [InlineData("no new flags")]
    [InlineData("no shown flags")]
    [InlineData("flags of different lengths")]
    public void Marks_that_break_the_rules_are_unreadable(string breakage)
    {
        NewImages marks = Marks["one entry among empty slots"]();
        // Slot 1 is the only one filled in this state, with four pictures.
        ImagesCollection entry = marks.collections[1]!;
        switch (breakage)
        {
            case "no slot array": marks.collections = null!; break;
            case "no new flags": entry.isNewImage = null!; break;
            case "no shown flags": entry.isShowed = null!; break;
            // One shown flag against four new flags: the two arrays describe the same pictures and
            // must be equally long.
            case "flags of different lengths": entry.isShowed = [true]; break;
        }

        // Writing does not check the rules, so broken marks can be serialized here; reading
        // refuses them with null and an error text.
        Assert.Null(NewImagesFile.TryRead(NewImagesFile.Serialize(marks), out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [MemberData(nameof(MarkStates))]
    public void The_quick_reading_takes_a_written_file_and_agrees_with_the_decoder_on_every_damaged_byte(string state)
    {
        byte[] written = NewImagesFile.Serialize(Marks[state]());

        // Null from the quick reader means it did not recognise the bytes, so an intact file must
        // not give it; otherwise the test would pass on the decoder alone.
        AssertSame(NewImagesFile.TryReadWithDecoder(written, out _)!, NewImagesFile.ReadAsWritten(written) ?? throw new Xunit.Sdk.XunitException("not read quickly"));
        for (int at = 0; at < written.Length; at++)
        {
            // Each position is tried with the smallest values and the largest. A value may equal
            // the byte already there, which leaves the file intact, so the test asks for agreement
            // with the decoder and not for failure.
            foreach (byte value in new byte[] { 0, 1, 2, 0xFF })
            {
                byte[] damaged = (byte[])written.Clone();
                damaged[at] = value;
                NewImages? decoded = NewImagesFile.TryReadWithDecoder(damaged, out _);
                NewImages? read = NewImagesFile.TryRead(damaged, out _);
                Assert.Equal(decoded is null, read is null);
                if (decoded is not null)
                    AssertSame(decoded, read!);
            }
        }
    }

    [Fact]
    public void File_cut_short_anywhere_is_unreadable()
    {
        byte[] written = NewImagesFile.Serialize(Marks["one entry among empty slots"]());

        // Lengths run from 0, an empty file, to one byte short of the whole, so even a missing
        // last byte has to be noticed.
        for (int length = 0; length < written.Length; length++)
        {
            Assert.Null(NewImagesFile.TryRead(written.AsSpan(0, length), out string? error));
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    [Fact]
    public void Slot_array_longer_than_the_limit_is_unreadable()
    {
        // One slot over the limit is the smallest array that must be refused, and the error has to
        // name that reason.
        NewImages marks = Slots(NewImagesFile.MaxCollections + 1);

        Assert.Null(NewImagesFile.TryRead(NewImagesFile.Serialize(marks), out string? error));
        Assert.Contains("more than", error);
    }

    private static NewImages Slots(int count) => new() { collections = new ImagesCollection?[count] };

    /// <summary>
    /// Changes the marks it is given and returns the same object, so calls can be nested to fill
    /// several slots.
    /// </summary>
    private static NewImages With(NewImages marks, int slot, ImagesCollection entry)
    {
        marks.collections[slot] = entry;
        return marks;
    }

    /// <summary>
    /// Flags not listed stay as the constructor leaves them; `Entry(4, [0, 2], [2])` marks pictures
    /// 0 and 2 new and only 2 shown.
    /// </summary>
    private static ImagesCollection Entry(int pictures, int[] newAt, int[] shownAt)
    {
        var entry = new ImagesCollection(pictures);
        Array.ForEach(newAt, i => entry.isNewImage[i] = true);
        Array.ForEach(shownAt, i => entry.isShowed[i] = true);
        return entry;
    }

    /// <summary>
    /// Compares slot by slot through the flag arrays, element by element; an empty slot matches an
    /// empty slot.
    /// </summary>
    private static void AssertSame(NewImages expected, NewImages actual)
    {
        Assert.Equal(expected.collections.Length, actual.collections.Length);
        for (int i = 0; i < expected.collections.Length; i++)
        {
            Assert.Equal(expected.collections[i]?.isNewImage, actual.collections[i]?.isNewImage);
            Assert.Equal(expected.collections[i]?.isShowed, actual.collections[i]?.isShowed);
        }
    }
}
