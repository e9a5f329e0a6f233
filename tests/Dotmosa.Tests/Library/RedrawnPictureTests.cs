using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Graphics;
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
        string keptPath = "";
        int begunSide = 0;
        using GameHost host = GameHost.Start(h =>
        {
            PicturesCollections catalogue = CatalogueReader.TryParse(h.Services.Resources.LoadText(StoredNames.CatalogueResource), out _)!;
            keptPath = StoredNames.StoredSourceImage(h.DataDirectory, catalogue.collections[0].picturePath[0]);
            Texture2D begun = redrawn ? TwoColours() : h.Services.Resources.LoadTexture(catalogue.collections[0].picturePath[0])!;
            begunSide = begun.Width;
            ProgressFile.Save(h.ProgressPath(0, 0), BegunRecord(begun));
        });
        host.Click("Collection0");
        host.Step(2);
        host.Controls.OnImageButtonClicked(0);
        host.Click("OnContinueClicked");
        host.Step(3);

        PictureSession session = host.Worker.Session!;
        Assert.Equal(begunSide, session.GridSize);
        (int x, int y) = FirstColoured(session.Record);
        Assert.Equal(session.Record.cells[y][x].originalColorId, session.Record.cells[y][x].currentColorId);
        Assert.Single(session.Record.coloringQueue);
        Assert.Equal(redrawn, File.Exists(keptPath));
        if (redrawn)
        {
            Assert.Equal([Red, Blue], session.Palette);
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(keptPath), out Texture2D? kept, out _));
            Assert.Equal(TwoColours().GetPixels32(), kept!.GetPixels32());
            Assert.Equal(2, host.Controls.GetImageOriginalTexture(0, 0)!.Width);
        }
    }

    /// <summary>A record of <paramref name="picture"/> as the game numbers it, with its first opaque cell coloured right.</summary>
    private static ImageInfo BegunRecord(Texture2D picture)
    {
        int n = picture.Width;
        Numbering numbering = PictureNumbering.Number(picture.GetPixels32(), n, GameSceneBuilder.ColourTolerance, GameSceneBuilder.AlphaEdge);
        ImageInfo record = numbering.FreshRecord(n);
        record.AddPallette(numbering.Palette);
        int first = Array.FindIndex(numbering.RightIds, id => id >= 0);
        ImageCell cell = record.cells[first / n][first % n];
        record.coloringQueue.Add(new PixelChange(first, -1, cell.originalColorId));
        cell.currentColorId = cell.originalColorId;
        return record;
    }

    private static (int X, int Y) FirstColoured(ImageInfo record)
    {
        int n = record.cells.Length;
        int first = record.coloringQueue[0].id;
        return (first % n, first / n);
    }

    /// <summary>A 2 × 2 picture, red on top and blue below, which no packed picture is.</summary>
    private static Texture2D TwoColours() => GameHost.PictureOf(new[,] { { Blue, Red }, { Blue, Red } });
}
