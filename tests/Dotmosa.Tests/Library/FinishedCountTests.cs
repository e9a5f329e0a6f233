/*
 * Checks the "finished / total" text on the first collection's tile against progress files written
 * before the game starts. `Record` builds a progress record that is finished or wrong in one cell
 * only, the hosts store it through `ProgressFile.Save`, and `FinishedText` is compared with
 * `Count`. One test swaps the file between two runs while keeping its size and time, the other
 * stores finished records that do not fit their pictures.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>The collection tiles' finished counts come from what the progress files hold now, for the picture they belong to.</summary>
public sealed class FinishedCountTests
{
    private static readonly Color32 Red = new(200, 40, 40, 255);
    private static readonly Color32 Blue = new(40, 60, 200, 255);

    /// <summary>A 2 × 2 picture: red on the left, blue on the right.</summary>
    private static Color32[,] TwoColumns() => new[,] { { Red, Red }, { Blue, Blue } };

    /// <summary>
    /// A record of <paramref name="side"/> cells a side in two colours, every cell coloured once in the colouring
    /// order: all right when <paramref name="finished"/>, else the last one wrong.
    /// </summary>
    private static ImageInfo Record(int side, bool finished)
    {
        var record = new ImageInfo(side);
        record.AddPallette([Red, Blue]);
        for (int id = 0; id < side * side; id++)
        {
            // Ids run row by row: with side 2, id 3 is row 1, column 1. The left half gets colour
            // 0 and the right half colour 1, matching the columns of `TwoColumns`.
            ImageCell cell = record.cells[id / side][id % side];
            cell.originalColorId = id % side < side / 2 ? 0 : 1;
            // Only the last cell of an unfinished record differs, taking the other colour (1 - 1 =
            // 0 for id 3). Finished and unfinished records thus hold equally many cells and
            // changes, which keeps their files the same length.
            cell.currentColorId = finished || id < side * side - 1 ? cell.originalColorId : 1 - cell.originalColorId;
            record.coloringQueue.Add(new PixelChange(id, -1, cell.currentColorId));
        }
        return record;
    }

    /// <summary>
    /// The count is found by position, as the text under the tile's fourth child, and inactive
    /// objects are searched too.
    /// </summary>
    private static string FinishedText(GameHost host) =>
        host.Scene.Find("Collection0")!.Transform.GetChild(3).GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    private static string Count(GameHost host, int finished) =>
        finished + " / " + host.Controls.Catalogue.collections[0].pictureName.Length;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_progress_file_swapped_for_one_of_the_same_size_and_time_is_counted_as_it_is_now(bool before, bool after)
    {
        // `run` is replaced by the next run further down, so it cannot be a `using` variable; the
        // `finally` block disposes whichever host it holds at the end.
        GameHost run = GameHost.Start(h =>
        {
            h.StoreFirstPicture(TwoColumns());
            ProgressFile.Save(h.ProgressPath(0, 0), Record(2, before));
        });
        try
        {
            Assert.Equal(Count(run, before ? 1 : 0), FinishedText(run));
            run = run.NextRun(between: directory =>
            {
                string path = StoredNames.ProgressFile(directory, 0, 0);
                // Length and time are taken before the save overwrites the file. Putting the time
                // back and checking the length leaves only the contents to show the change, so a
                // count remembered by size and time would be caught.
                var old = new FileInfo(path);
                (long length, DateTime written) = (old.Length, old.LastWriteTimeUtc);
                ProgressFile.Save(path, Record(2, after));
                File.SetLastWriteTimeUtc(path, written);
                Assert.Equal(length, new FileInfo(path).Length);
            });

            Assert.Equal(Count(run, after ? 1 : 0), FinishedText(run));
        }
        finally
        {
            run.Dispose();
        }
    }

    [Fact]
    public void A_finished_record_that_does_not_fit_its_picture_does_not_count()
    {
        using GameHost host = GameHost.Start(h =>
        {
            h.StoreFirstPicture(TwoColumns());
            // Picture 0 is 2 × 2 but gets a finished 4 × 4 record, and picture 1 gets a 2 × 2
            // record although no such picture was stored for it. Neither may count, hence 0.
            ProgressFile.Save(h.ProgressPath(0, 0), Record(4, finished: true));
            ProgressFile.Save(h.ProgressPath(0, 1), Record(2, finished: true));
        });

        Assert.Equal(Count(host, 0), FinishedText(host));
    }
}
