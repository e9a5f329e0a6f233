using Dotmosa.Common;
using Dotmosa.Engine;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Library;

/// <summary>
/// The picture catalogue in use and the new-picture marks: which collections and pictures there are, where their
/// source images come from, and which pictures are new and not yet opened.
/// </summary>
/// <param name="directPicture">A picture opened straight from a file, in a collection of its own, or null.</param>
/// <param name="loadPng">Decodes a PNG or JPEG file, null when it is missing or not an image.</param>
public sealed class PictureCatalogue(AppServices services, FilePicture? directPicture, Func<string, Texture2D?> loadPng)
{
    /// <summary>A downloaded catalogue is never larger than the largest download.</summary>
    private const int MaxCatalogueBytes = 8 << 20;

    private NewImages _newImages = new();

    /// <summary>The marks file's bytes as last read or written, so that marks unchanged since are not written again.</summary>
    private byte[]? _storedMarks;

    public PicturesCollections Collections { get; private set; } = new();

    /// <summary>
    /// The packed catalogue, unless a newer numbered one in the app data directory has every picture it adds; the
    /// highest such number wins. A catalogue that cannot be read is passed over and the reason logged.
    /// </summary>
    public void SetCollectionsFromJson()
    {
        PicturesCollections builtIn = CatalogueReader.TryParse(services.Resources.LoadText(StoredNames.CatalogueResource), out string? reason)
            ?? LogUnusable("packed catalogue", reason);
        Collections = builtIn;
        int v = services.Preferences.GetInt(StoredNames.InternetVersionKey);
        for (int n = v; n >= 1; n--)
        {
            string path = StoredNames.NumberedCatalogue(services.DataDirectory, n);
            PicturesCollections? numbered = CatalogueReader.TryParse(ReadTextOrNull(path), out reason);
            if (numbered is null)
            {
                LogUnusable(path, reason);
                continue;
            }
            Collections = numbered;
            if (IsAllFilesExists(builtIn.collections.Length))
                return;
        }
        Collections = builtIn;
    }

    /// <summary>Whether every picture of the collections from <paramref name="fromCollection"/> on has its PNG in the app data directory.</summary>
    public bool IsAllFilesExists(int fromCollection)
    {
        for (int k = fromCollection; k < Collections.collections.Length; k++)
        {
            PicturesCollection collection = Collections.collections[k];
            for (int i = 0; i < collection.pictureName.Length; i++)
            {
                string? file = StoredSourcePath(collection.picturePath[i]);
                if (file is null || !File.Exists(file))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The source image of a catalogue picture: a PNG stored under its path in the app data directory wins over
    /// the packed image, when it is square and no bigger than a progress file can hold. Null when neither exists
    /// (or the path may not be used).
    /// </summary>
    public Texture2D? GetImageOriginalTexture(int collectionNum, int imageNum)
    {
        if (directPicture is not null && directPicture.Id == new PictureId(collectionNum, imageNum))
            return directPicture.Source;
        if (!TryGetPicturePath(collectionNum, imageNum, out string path))
            return null;
        string? stored = StoredSourcePath(path);
        if (stored is not null && File.Exists(stored))
        {
            Texture2D? texture = loadPng(stored);
            if (texture is not null && texture.Width == texture.Height && texture.Width <= ProgressFile.MaxGridSize)
                return texture;
            if (texture is not null)
                services.Log.Error("Source image passed over " + stored + ": not square, or too big for its progress to be read back");
        }
        return CatalogueReader.IsSafePicturePath(path) ? services.Resources.LoadTexture(path) : null;
    }

    /// <summary>
    /// Writes <paramref name="picture"/> as the stored source image of a catalogue picture, which then wins over its
    /// packed image; a write that fails is logged and the packed image stays.
    /// </summary>
    public void KeepSource(int collectionNum, int imageNum, Texture2D picture)
    {
        if (!TryGetPicturePath(collectionNum, imageNum, out string path) || StoredSourcePath(path) is not string file)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.WriteAllBytes(file, ImageCodec.EncodePng(picture));
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            services.Log.Error("Source image not kept " + file + ": " + e.Message);
        }
    }

    /// <summary>A collection's cover, point-filtered; the custom collection's is the packed camera picture.</summary>
    public Texture2D? GetCoverTextureForCollection(int collectionNum)
    {
        Texture2D? cover = collectionNum == -1
            ? services.Resources.LoadTexture(StoredNames.CameraResource)
            : GetImageOriginalTexture(collectionNum, Collections.collections[collectionNum].coverNumber);
        if (cover is not null && cover.FilterMode != FilterMode.Point)
        {
            cover.FilterMode = FilterMode.Point;
            cover.Apply();
        }
        return cover;
    }

    /// <summary>
    /// The stored marks, brought up to the current catalogue (<see cref="NewPictureMarks"/>). A marks file that cannot
    /// be read is set aside and logged, and the marks start afresh.
    /// </summary>
    public void LoadNewImagesInfoFromFile() => _newImages = NewPictureMarks.Follow(StoredMarks(), Collections);

    private NewImages? StoredMarks()
    {
        string path = StoredNames.MarksFile(services.DataDirectory);
        _storedMarks = null;
        if (UnreadableFiles.Read(path, NewImagesFile.MaxFileBytes, services.Log, services.Clock) is not { } bytes)
            return null;
        NewImages? marks = NewImagesFile.TryRead(bytes, out string? error);
        if (marks is null)
            UnreadableFiles.KeepAside(path, error ?? "not new-picture marks", services.Log, services.Clock);
        else
            _storedMarks = bytes;
        return marks;
    }

    /// <summary>Writes the marks unless the file already holds them: every start would otherwise write it with a flush to disk.</summary>
    public void SaveNewImagesInfoToFile()
    {
        string path = StoredNames.MarksFile(services.DataDirectory);
        byte[] marks = NewImagesFile.Serialize(_newImages);
        if (_storedMarks is not null && marks.AsSpan().SequenceEqual(_storedMarks))
            return;
        try
        {
            AtomicFile.WriteAllBytes(path, marks);
            _storedMarks = marks;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            services.Log.Error("SaveError " + path + ": " + e.Message);
        }
    }

    /// <summary>Marked new and not yet opened since.</summary>
    public bool IsNewPicture(int collection, int picture)
    {
        ImagesCollection? slot = MarksOf(collection);
        return slot is not null && picture < slot.isNewImage.Length && picture < slot.isShowed.Length
            && slot.isNewImage[picture] && !slot.isShowed[picture];
    }

    public bool HasNewPicture(int collection)
    {
        ImagesCollection? slot = MarksOf(collection);
        if (slot is null)
            return false;
        for (int j = 0; j < slot.isNewImage.Length; j++)
        {
            if (IsNewPicture(collection, j))
                return true;
        }
        return false;
    }

    public void MarkSeen(int collection, int picture)
    {
        ImagesCollection? slot = MarksOf(collection);
        if (slot is not null && picture < slot.isShowed.Length)
            slot.isShowed[picture] = true;
        SaveNewImagesInfoToFile();
    }

    private ImagesCollection? MarksOf(int collection) =>
        collection >= 0 && collection < _newImages.collections.Length ? _newImages.collections[collection] : null;

    private bool TryGetPicturePath(int collectionNum, int imageNum, out string path)
    {
        path = "";
        if (collectionNum < 0 || collectionNum >= Collections.collections.Length)
            return false;
        string[] paths = Collections.collections[collectionNum].picturePath;
        if (imageNum < 0 || imageNum >= paths.Length)
            return false;
        path = paths[imageNum];
        return true;
    }

    /// <summary>Where a picture path's PNG would be stored, or null for a path that would leave the app data directory.</summary>
    private string? StoredSourcePath(string picturePath)
    {
        if (!CatalogueReader.IsSafePicturePath(picturePath))
        {
            services.Log.Error("Catalogue path refused: " + picturePath);
            return null;
        }
        return StoredNames.StoredSourceImage(services.DataDirectory, picturePath);
    }

    private PicturesCollections LogUnusable(string source, string? reason)
    {
        services.Log.Error("Catalogue " + source + " not used: " + reason);
        return new PicturesCollections();
    }

    private string? ReadTextOrNull(string path) =>
        UnreadableFiles.Read(path, MaxCatalogueBytes, services.Log, services.Clock) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;
}
