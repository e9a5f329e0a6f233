/*
 * Saves a progress record for the first picture of the first collection before the game starts,
 * then plays on to see which drawing is used. BegunRecord makes that record from any picture, and
 * TwoColours supplies a drawing that differs from the packed one, which is how a redrawn picture
 * is imitated. One test continues a begun picture; the other looks at the tiles of a finished one,
 * also after a second start.
 */
using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>
/// An update may redraw a built-in picture that a player has begun: the progress file still holds the picture as it
/// was begun, and the player goes on with that one rather than losing the work or seeing it on another drawing.
/// </summary>
public sealed class RedrawnPictureTests
{
    private static readonly Color32 Red = new(200, 30, 30, 255);
    private static readonly Color32 Blue = new(30, 30, 200, 255);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_begun_before_it_was_redrawn_goes_on_as_it_was_begun(bool redrawn)
    {
        // Set inside the start action and read after it, because the host's data directory is
        // first at hand there.
        string keptPath = "";
        int begunSide = 0;
        using GameHost host = GameHost.Start(h =>
        {
            PicturesCollections catalogue = CatalogueReader.TryParse(h.Services.Resources.LoadText(StoredNames.CatalogueResource), out _)!;
            keptPath = StoredNames.StoredSourceImage(h.DataDirectory, catalogue.collections[0].picturePath[0]);
            // Without redrawing, the record is made from the packed picture itself, so record and
            // drawing agree and no copy needs to be kept.
            Texture2D begun = redrawn ? TwoColours() : h.Services.Resources.LoadTexture(catalogue.collections[0].picturePath[0])!;
            begunSide = begun.Width;
            ProgressFile.Save(h.ProgressPath(0, 0), BegunRecord(begun, finished: false));
        });
        host.Click("Collection0");
        host.Step(2);
        host.Controls.OnImageButtonClicked(0);
        host.Click("OnContinueClicked");
        host.Step(3);

        PictureSession session = host.Worker.Session!;
        // The redrawn case begins on a grid of side 2, so a session on the packed picture's grid
        // would show here.
        Assert.Equal(begunSide, session.GridSize);
        (int x, int y) = FirstColoured(session.Record);
        Assert.Equal(session.Record.cells[y][x].originalColorId, session.Record.cells[y][x].currentColorId);
        Assert.Single(session.Record.coloringQueue);
        // The begun drawing is stored as a source image only when it differs from the packed one.
        Assert.Equal(redrawn, File.Exists(keptPath));
        if (redrawn)
        {
            Assert.Equal([Red, Blue], session.Palette);
            // The kept file must give back the begun drawing pixel for pixel, and the game must
            // then use it as the picture's original.
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(keptPath), out Texture2D? kept, out _));
            Assert.Equal(TwoColours().GetPixels32(), kept!.GetPixels32());
            Assert.Equal(2, host.Controls.GetImageOriginalTexture(0, 0)!.Width);
        }
    }

    [Fact]
    public void A_finished_picture_redrawn_at_another_size_stays_finished_on_its_tiles()
    {
        string keptPath = "";
        using GameHost first = GameHost.Start(h =>
        {
            PicturesCollections catalogue = CatalogueReader.TryParse(h.Services.Resources.LoadText(StoredNames.CatalogueResource), out _)!;
            keptPath = StoredNames.StoredSourceImage(h.DataDirectory, catalogue.collections[0].picturePath[0]);
            ProgressFile.Save(h.ProgressPath(0, 0), BegunRecord(TwoColours(), finished: true));
        });
        first.Click("Collection0");
        first.Step(2);
        // The tick is read before the next run starts, so it speaks for the first run alone.
        bool tickShown = Badge(first, "Picture0").Children.Single(c => c.GameObject.Name == "Done").GameObject.ActiveSelf;

        using GameHost second = first.NextRun();

        int pictures = second.Controls.Catalogue.collections[0].pictureName.Length;
        Assert.True(tickShown);
        Assert.True(File.Exists(keptPath));
        // The collection's badge counts finished pictures out of all in it. The 1 comes from the
        // second run, so the picture stayed finished over a restart.
        Assert.Equal("1 / " + pictures, Badge(second, "Collection0").GameObject.GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>
    /// The badge is the fourth child of picture and collection tiles alike, so this depends on the
    /// order of their children.
    /// </summary>
    private static Transform Badge(GameHost host, string tile) => host.Scene.Find(tile)!.Transform.GetChild(3);

    /// <summary>
    /// A record of <paramref name="picture"/> as the game numbers it, every cell coloured right when
    /// <paramref name="finished"/>, else its first opaque cell only.
    /// </summary>
    private static ImageInfo BegunRecord(Texture2D picture, bool finished)
    {
        int n = picture.Width;
        // Uses the scene's own tolerance and alpha edge, so the colour ids in the record are those
        // the game would give the same picture.
        Numbering numbering = PictureNumbering.Number(picture.GetPixels32(), n, GameSceneBuilder.ColourTolerance, GameSceneBuilder.AlphaEdge);
        ImageInfo record = numbering.FreshRecord(n);
        record.AddPallette(numbering.Palette);
        for (int i = 0; i < n * n; i++)
        {
            ImageCell cell = record.cells[i / n][i % n];
            // Empty cells have a negative id and are skipped. When not finished, the empty queue
            // lets the first coloured cell in and its own entry shuts out the rest.
            if (cell.originalColorId >= 0 && (finished || record.coloringQueue.Count == 0))
            {
                // The queue entry and the cell's current colour are set together; with only one of
                // them the record would contradict itself.
                record.coloringQueue.Add(new PixelChange(i, -1, cell.originalColorId));
                cell.currentColorId = cell.originalColorId;
            }
        }
        return record;
    }

    /// <summary>
    /// Turns the cell number of the first change back into column and row, the reverse of the
    /// numbering in BegunRecord: on a side of 2, cell 3 is (1, 1). The queue must not be empty.
    /// </summary>
    private static (int X, int Y) FirstColoured(ImageInfo record)
    {
        int n = record.cells.Length;
        int first = record.coloringQueue[0].id;
        return (first % n, first / n);
    }

    /// <summary>A 2 × 2 picture, red on top and blue below, which no packed picture is.</summary>
    private static Texture2D TwoColours() => GameHost.PictureOf(new[,] { { Blue, Red }, { Blue, Red } });
}
