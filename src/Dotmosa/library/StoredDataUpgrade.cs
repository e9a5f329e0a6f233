using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Library;

/// <summary>
/// Brings progress stored in older layouts to the current one. Each file tells its own layout: an old progress image
/// becomes a progress file only when the picture has none yet, and a record gets a made-up colouring order only when
/// it was stored without one, so no file is ever upgraded twice, whatever the stored layout number says (a lost
/// preferences file reads as the oldest layout). A picture that cannot be read is skipped and its files kept.
/// </summary>
/// <param name="tolerance">The colouring screen's colour tolerance, with which its pictures are numbered.</param>
/// <param name="alphaEdge">The colouring screen's alpha below which a pixel is transparent.</param>
/// <param name="loadPng">Decodes a PNG or JPEG file, null when it is missing or not an image.</param>
public sealed class StoredDataUpgrade(AppServices services, PicturesCollections catalogue, ProgressStore store,
    int tolerance, byte alphaEdge, Func<string, Texture2D?> loadPng)
{
    private const int LayoutOldestImages = 0;
    private const int LayoutWithoutOrder = 1;
    private const int LayoutCurrent = 2;

    /// <summary>A channel of exactly this value marks an old progress pixel as not coloured.</summary>
    private const byte OldUncolouredChannel = 127;

    /// <summary>Runs the upgrades the stored layout number still needs, raising it after each.</summary>
    public void Run()
    {
        var preferences = services.Preferences;
        if (preferences.GetInt(StoredNames.VersionKey) == LayoutOldestImages)
        {
            ReSaveImagesToInfo();
            preferences.SetInt(StoredNames.VersionKey, LayoutWithoutOrder);
        }
        if (preferences.GetInt(StoredNames.VersionKey) == LayoutWithoutOrder)
        {
            AddGifInfoToOldImages();
            preferences.SetInt(StoredNames.VersionKey, LayoutCurrent);
        }
    }

    /// <summary>
    /// Layout 0 to 1: each old progress image of a picture without a progress file becomes one, its palette numbered
    /// from the packed source as the colouring screen numbers it, and with the colouring order that the next layout
    /// would make up for it, so that it is written once.
    /// </summary>
    public void ReSaveImagesToInfo()
    {
        ForEachCataloguePicture(id =>
        {
            string oldImage = StoredNames.OldProgressImage(services.DataDirectory, id.Collection, id.Picture);
            if (!File.Exists(oldImage) || store.Exists(id))
                return;
            string sourcePath = catalogue.collections[id.Collection].picturePath[id.Picture];
            Texture2D? old = loadPng(oldImage);
            Texture2D? source = CatalogueReader.IsSafePicturePath(sourcePath) ? services.Resources.LoadTexture(sourcePath) : null;
            if (old is null || source is null || old.Width != source.Width || old.Height != old.Width || source.Height != source.Width)
            {
                services.Log.Error("Upgrade skipped " + oldImage + ": the old image or its source cannot be read or do not match");
                return;
            }
            ImageInfo record = RebuildFromOldImage(old, source);
            MakeUpOrder(record);
            store.TrySave(id, record);
        });
    }

    /// <summary>Layout 1 to 2: records stored without a colouring order get one made up column by column from their coloured cells.</summary>
    public void AddGifInfoToOldImages()
    {
        ForEachCataloguePicture(id =>
        {
            if (!store.Exists(id) || store.LoadStored(id) is not { HasOrder: false, Record: var record })
                return;
            MakeUpOrder(record);
            store.TrySave(id, record);
        });
    }

    /// <summary>Appends an entry for every coloured cell, column by column from the left, bottom to top within a column.</summary>
    private static void MakeUpOrder(ImageInfo record)
    {
        int n = record.cells.Length;
        for (int x = 0; x < n; x++)
        {
            for (int y = 0; y < n; y++)
            {
                int current = record.cells[y][x].currentColorId;
                if (current != -1)
                    record.coloringQueue.Add(new PixelChange((y * n) + x, -1, current));
            }
        }
    }

    private ImageInfo RebuildFromOldImage(Texture2D old, Texture2D source)
    {
        int g = old.Width;
        ReadOnlySpan<Color32> sourcePixels = source.Pixels32;
        Numbering numbering = PictureNumbering.Number(sourcePixels, g, tolerance, alphaEdge);
        ImageInfo record = numbering.FreshRecord(g);
        record.AddPallette(numbering.Palette);
        // A colour the source does not have goes on past the record's palette, marking a cell without a palette colour.
        List<Color32> colors = [.. numbering.Palette];
        ReadOnlySpan<Color32> oldPixels = old.Pixels32;
        for (int p = 0; p < oldPixels.Length; p++)
        {
            Color32 shown = oldPixels[p];
            if (sourcePixels[p].A >= alphaEdge && shown.A == 255
                && shown.R != OldUncolouredChannel && shown.G != OldUncolouredChannel && shown.B != OldUncolouredChannel)
                record.cells[p / g][p % g].currentColorId = PaletteRule.TryAddColor(colors, shown, 2 * tolerance);
        }
        return record;
    }

    private void ForEachCataloguePicture(Action<PictureId> visit)
    {
        for (int k = 0; k < catalogue.collections.Length; k++)
        {
            for (int i = 0; i < catalogue.collections[k].pictureName.Length; i++)
                visit(new PictureId(k, i));
        }
    }
}
