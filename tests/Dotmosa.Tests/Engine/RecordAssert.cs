/*
 * Compares two picture records by value, so that a record read back from a file can be checked
 * against the live one, and stops at the first difference.
 */
using Dotmosa.Engine;

namespace Dotmosa.Tests.Engine;

/// <summary>Field-for-field comparison of picture records.</summary>
internal static class RecordAssert
{
    public static void Equal(ImageInfo expected, ImageInfo actual)
    {
        Assert.Equal(expected.number, actual.number);
        Assert.Equal(expected.collection, actual.collection);
        // Equal row counts are settled first, so the loop below cannot index past the end of the
        // actual rows.
        Assert.Equal(expected.cells.Length, actual.cells.Length);
        for (int y = 0; y < expected.cells.Length; y++)
        {
            Assert.Equal(
                expected.cells[y].Select(cell => (cell.numColored, cell.currentColorId, cell.originalColorId)),
                actual.cells[y].Select(cell => (cell.numColored, cell.currentColorId, cell.originalColorId)));
        }
        // Both palettes must be null or neither, which is what makes the null-forgiving access
        // below hold.
        Assert.Equal(expected.colors is null, actual.colors is null);
        if (expected.colors is not null)
        {
            Assert.Equal(expected.colors.Keys, actual.colors!.Keys);
            Assert.Equal(expected.colors.Values.Select(color => color.colorArray), actual.colors.Values.Select(color => color.colorArray));
        }
        Assert.Equal(
            expected.coloringQueue.Select(change => (change.id, change.color1, change.color2)),
            actual.coloringQueue.Select(change => (change.id, change.color1, change.color2)));
    }
}
