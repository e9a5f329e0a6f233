using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Library;

/// <summary>
/// Brings progress stored in older layouts to the current one, once per layout: old progress images become
/// progress files, and records without a colouring order get one. A picture that cannot be read is skipped and its
/// files kept.
/// </summary>
/// <param name="loadPng">Decodes a PNG or JPEG file, null when it is missing or not an image.</param>
public sealed class StoredDataUpgrade(AppServices services, PicturesCollections catalogue, Func<string, Texture2D?> loadPng)
{
    private const int LayoutOldestImages = 0;
    private const int LayoutWithoutOrder = 1;
    private const int LayoutCurrent = 2;

    /// <summary>The upgrade numbers pictures as the colouring screen does with its tolerance 5: channel differences up to 9 share an entry.</summary>
    private const int UpgradeThreshold = 10;

    private const byte UpgradeAlphaEdge = 50;

    /// <summary>A channel of exactly this value marks an old progress pixel as not coloured.</summary>
    private const byte OldUncolouredChannel = 127;

    private readonly List<Color32> _colors = [];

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
    /// Layout 0 to 1: each old progress image becomes a progress file, its palette numbered from the packed source
    /// in reading order. A picture whose images cannot be read is skipped and its files kept.
    /// </summary>
    public void ReSaveImagesToInfo()
    {
        ForEachCataloguePicture((k, i) =>
        {
            string oldImage = StoredNames.OldProgressImage(services.DataDirectory, k, i);
            if (!File.Exists(oldImage))
                return;
            Texture2D? old = loadPng(oldImage);
            Texture2D? source = CatalogueReader.IsSafePicturePath(catalogue.collections[k].picturePath[i])
                ? services.Resources.LoadTexture(catalogue.collections[k].picturePath[i])
                : null;
            if (old is null || source is null || old.Width != source.Width || old.Height != old.Width || source.Height != source.Width)
            {
                services.Log.Error("Upgrade skipped " + oldImage + ": the old image or its source cannot be read or do not match");
                return;
            }
            ImageInfo record = RebuildFromOldImage(old, source);
            TrySaveRecord(k, i, record);
        });
    }

    /// <summary>Layout 1 to 2: records without a colouring order get one made up column by column from their coloured cells.</summary>
    public void AddGifInfoToOldImages()
    {
        ForEachCataloguePicture((k, i) =>
        {
            string path = StoredNames.ProgressFile(services.DataDirectory, k, i);
            if (!File.Exists(path))
                return;
            ImageInfo? record = ProgressFile.TryLoad(path, out string? error);
            if (record is null)
            {
                services.Log.Error("Upgrade skipped " + path + ": " + error);
                return;
            }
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
            TrySaveRecord(k, i, record);
        });
    }

    /// <summary>The upgrade's palette lookup, with the fixed tolerance.</summary>
    private int TryAddColor(Color32 curColor) => PaletteRule.TryAddColor(_colors, curColor, UpgradeThreshold);

    private ImageInfo RebuildFromOldImage(Texture2D old, Texture2D source)
    {
        _colors.Clear();
        int g = old.Width;
        var record = new ImageInfo(g);
        ReadOnlySpan<Color32> sourcePixels = source.Pixels32;
        for (int y = g - 1; y >= 0; y--)
        {
            for (int x = 0; x < g; x++)
            {
                Color32 p = sourcePixels[(y * g) + x];
                ImageCell cell = record.cells[y][x];
                cell.originalColorId = p.A >= UpgradeAlphaEdge ? TryAddColor(p) : -1;
                cell.currentColorId = -1;
            }
        }
        record.AddPallette(_colors);
        ReadOnlySpan<Color32> oldPixels = old.Pixels32;
        for (int p = 0; p < oldPixels.Length; p++)
        {
            Color32 shown = oldPixels[p];
            ImageCell cell = record.cells[p / g][p % g];
            if (sourcePixels[p].A < UpgradeAlphaEdge)
                cell.currentColorId = -1;
            else if (shown.A == 255 && shown.R != OldUncolouredChannel && shown.G != OldUncolouredChannel && shown.B != OldUncolouredChannel)
                cell.currentColorId = TryAddColor(shown);
        }
        return record;
    }

    private void TrySaveRecord(int collection, int picture, ImageInfo record)
    {
        string path = StoredNames.ProgressFile(services.DataDirectory, collection, picture);
        try
        {
            ProgressFile.Save(path, record);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            services.Log.Error("Upgrade could not write " + path + ": " + e.Message);
        }
    }

    private void ForEachCataloguePicture(Action<int, int> visit)
    {
        for (int k = 0; k < catalogue.collections.Length; k++)
        {
            for (int i = 0; i < catalogue.collections[k].pictureName.Length; i++)
                visit(k, i);
        }
    }
}
