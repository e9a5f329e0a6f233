/*
 * Checks the NRBF writer byte for byte against what BinaryFormatter produces for the same graph,
 * so a single wrong object id, back reference or class record fails a test. Our objects go through
 * ProgressFile or NrbfWriter for the actual bytes, while BinaryFormatterMirror builds an equal
 * graph from mirror types and serializes it for the expected ones. One test aliases objects inside
 * a picture record, the other writes a hand-made holder of dictionaries whose class records differ
 * under one name.
 */
using Dotmosa.Engine;
using Dotmosa.Runtime.Serialization;
using Dotmosa.Tests.Engine;

namespace Dotmosa.Tests.Runtime.Serialization;

/// <summary>The writer's id counting and metadata reuse on graphs the game does not build, against BinaryFormatter.</summary>
public class NrbfWriterTests
{
    private static readonly BinaryFormatterMirror Mirror = BinaryFormatterMirror.Current;

    [Fact]
    public void Shared_objects_are_written_once_and_the_ids_advance_as_BinaryFormatter_counts_them()
    {
        ImageInfo record = PictureRecords.ColouredThenUndone(3, 6, 0);
        // Slots 1 and 4 now point at the object in slot 0, so one alias follows its target
        // directly and the other comes after different entries. Both must be written as references
        // to the id already given, not as copies.
        record.coloringQueue[1] = record.coloringQueue[0];
        record.coloringQueue[4] = record.coloringQueue[0];
        record.colors![1] = record.colors[0];
        record.cells[2] = record.cells[0];
        // The alias is made one level down too, between two elements of the same inner array.
        record.cells[1][1] = record.cells[1][0];

        Assert.Equal(Mirror.SerializeOurs(record), ProgressFile.Serialize(record));
    }

    [Fact]
    public void Classes_of_one_name_with_other_members_each_get_metadata_of_their_own()
    {
        // One layout serves the four members, so filled and empty dictionaries share a recorded
        // class name.
        var layout = new NrbfInt32Dictionary<ColorArray>(NrbfType.Class("ColorArray", ProgressFile.LibraryName));
        var holderClass = new NrbfClass("Palettes", ProgressFile.LibraryName,
            new("filled", layout.Type), new("empty", layout.Type), new("alsoEmpty", layout.Type), new("filledAgain", layout.Type));
        // The order matters: a filled dictionary comes first, then two empty ones, then a filled
        // one again. A dictionary that never held an entry serializes without its pairs member, so
        // the class record has to change at the second field, be reused at the third and be found
        // again at the fourth.
        var ours = new Palettes(Filled(), [], [], Filled());
        Type mirrorDictionary = Mirror.ToMirror(ours.filled).GetType();
        Type mirrorType = Mirror.DefineClass("Palettes",
            ("filled", mirrorDictionary), ("empty", mirrorDictionary), ("alsoEmpty", mirrorDictionary), ("filledAgain", mirrorDictionary));
        object mirror = Activator.CreateInstance(mirrorType)!;
        // These names must match the public fields of Palettes and the members defined above for
        // both sides, since the values are copied by reflection on the name.
        foreach (string field in new[] { "filled", "empty", "alsoEmpty", "filledAgain" })
        {
            mirrorType.GetField(field)!.SetValue(mirror, Mirror.ToMirror(typeof(Palettes).GetField(field)!.GetValue(ours)!));
        }

        using NrbfWriter writer = NrbfWriter.WriteGraph(ours, ProgressFile.LibraryName, (writer, value, id) =>
        {
            if (value is ColorArray colour)
            {
                // A new NrbfClass is built for every colour, so the metadata can be reused only if
                // the writer recognises an equal class by its content and not by its instance.
                writer.BeginClass(id, new NrbfClass("ColorArray", ProgressFile.LibraryName, new NrbfMember("colorArray", NrbfType.ByteArray)));
                writer.WriteReference(colour.colorArray, NrbfType.ByteArray);
                return;
            }
            // Anything but a colour must be the holder here; a dictionary that reached this
            // delegate would fail the cast.
            var palettes = (Palettes)value;
            writer.BeginClass(id, holderClass);
            // The values must follow the member order given in holderClass, because the records
            // carry them by position.
            foreach (Dictionary<int, ColorArray> palette in new[] { palettes.filled, palettes.empty, palettes.alsoEmpty, palettes.filledAgain })
            {
                writer.WriteReference(palette, layout.Type);
            }
        });

        Assert.Equal(Mirror.Serialize(mirror), writer.ToArray());
    }

    /// <summary>
    /// Each call builds new objects, so the two filled dictionaries are equal in content but share
    /// no ids.
    /// </summary>
    private static Dictionary<int, ColorArray> Filled() => new() { [0] = new ColorArray(1, 2, 3, 4), [1] = new ColorArray(5, 6, 7, 8) };

    private sealed class Palettes(
        Dictionary<int, ColorArray> filled,
        Dictionary<int, ColorArray> empty,
        Dictionary<int, ColorArray> alsoEmpty,
        Dictionary<int, ColorArray> filledAgain)
    {
        public readonly Dictionary<int, ColorArray> filled = filled;
        public readonly Dictionary<int, ColorArray> empty = empty;
        public readonly Dictionary<int, ColorArray> alsoEmpty = alsoEmpty;
        public readonly Dictionary<int, ColorArray> filledAgain = filledAgain;
    }
}
