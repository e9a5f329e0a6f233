using System.Globalization;
using System.Text;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Engagement;

/// <summary>
/// Downloads the promotion list and its pictures at every start when the host has a newer one, and stores them in
/// the app data directory; "adsVersion" names the list only once all its pictures are stored, so the panel never
/// loads half a list. Until then the stored list stays as it was, offline too: the new pictures are held until the
/// last has arrived and only then written over the old ones. It meets the panel only through that key and the
/// stored files. A list is checked before it is stored or used.
/// </summary>
public sealed class WImageLoader : Component
{
    public const string WwwError = "WWW Error: ";

    /// <summary>The list downloaded in this run; null until then.</summary>
    public Advert[]? myAds;

    /// <summary>The promotion host's version file: the list's version as a decimal integer.</summary>
    public string urlVersion = "https://promo.kelvaroe-static.net/dotmosa/ver.txt";

    /// <summary>The promotion host's list file.</summary>
    public string urlJson = "https://promo.kelvaroe-static.net/dotmosa/ads.json";

    public int version;

    /// <summary>One flag per entry of <see cref="myAds"/>: its picture has arrived, and once all have, is stored.</summary>
    public List<bool>? imagesDownloaded;

    /// <summary>The pictures of <see cref="myAds"/> that have arrived, as PNG, held until all have.</summary>
    private byte[]?[] _pictures = [];

    protected override void Start() => StartRoutine(DownloadVer());

    public IEnumerator<Wait> DownloadVer()
    {
        WebRequest request = Services.Http.Get(urlVersion);
        yield return Wait.Request(request);
        if (request.Error is not null)
        {
            Services.Log.Error(WwwError + request.Error);
            yield break;
        }
        Services.Log.Info("version downloaded");
        if (!int.TryParse(request.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int downloaded))
            yield break;
        version = downloaded;
        if (Services.Preferences.GetInt(StoredNames.AdsVersionKey) < version)
            StartRoutine(DownloadJson());
    }

    public IEnumerator<Wait> DownloadJson()
    {
        WebRequest request = Services.Http.Get(urlJson);
        yield return Wait.Request(request);
        if (request.Error is not null)
        {
            Services.Log.Error(WwwError + request.Error);
            yield break;
        }
        Services.Log.Info("json Downloaded");
        string text = request.Text ?? "";
        // A list refused here is not stored, so it cannot replace a good stored list of the same version.
        if (PromotionList.Read(text, Services.Log) is not { } model
            || !TryStore(StoredNames.PromotionList(Services.DataDirectory, version), Encoding.UTF8.GetBytes(text)))
            yield break;
        myAds = model.Entries;
        _pictures = new byte[myAds.Length][];
        imagesDownloaded = [];
        for (int index = 0; index < myAds.Length; index++)
        {
            imagesDownloaded.Add(false);
            StartRoutine(LoadImage(index));
        }
    }

    public IEnumerator<Wait> LoadImage(int index1)
    {
        WebRequest request = Services.Http.Get(myAds![index1].icon!, asImage: true);
        yield return Wait.Request(request);
        if (request.Error is not null)
        {
            Services.Log.Error(WwwError + request.Error);
            yield break;
        }
        _pictures[index1] = ImageCodec.EncodePng(request.Texture!);
        imagesDownloaded![index1] = true;
        CheckImagesDownloaded();
    }

    /// <summary>
    /// True when every entry's picture has arrived and is stored; then the list's version is recorded for the panel.
    /// A picture the disk refuses then leaves the stored list unnamed, as some of its pictures may be replaced.
    /// </summary>
    public bool CheckImagesDownloaded()
    {
        if (imagesDownloaded is null || imagesDownloaded.Contains(false))
            return false;
        for (int index = 0; index < _pictures.Length; index++)
        {
            if (!TryStore(StoredNames.PromotionImage(Services.DataDirectory, index), _pictures[index]!))
            {
                imagesDownloaded[index] = false;
                if (index > 0)
                    Services.Preferences.SetInt(StoredNames.AdsVersionKey, 0);
                return false;
            }
        }
        _pictures = [];
        Services.Preferences.SetInt(StoredNames.AdsVersionKey, version);
        return true;
    }

    // A file the disk refuses counts as a download that failed: nothing is recorded for it.
    private bool TryStore(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Services.Log.Error(WwwError + e.Message);
            return false;
        }
    }
}
