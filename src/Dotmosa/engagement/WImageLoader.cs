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
    private Advert[]? _entries;

    /// <summary>The promotion host's version file: the list's version as a decimal integer.</summary>
    public string urlVersion = "https://promo.kelvaroe-static.net/dotmosa/ver.txt";

    /// <summary>The promotion host's list file.</summary>
    public string urlJson = "https://promo.kelvaroe-static.net/dotmosa/ads.json";

    /// <summary>The version the host offers in this run.</summary>
    private int _version;

    /// <summary>One flag per entry of <see cref="_entries"/>: its picture has arrived, and once all have, is stored.</summary>
    private List<bool>? _arrived;

    /// <summary>The pictures of <see cref="_entries"/> that have arrived, as PNG, held until all have.</summary>
    private byte[]?[] _pictures = [];

    protected override void Start() => StartRoutine(DownloadVer());

    private IEnumerator<Wait> DownloadVer()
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
        _version = downloaded;
        if (Services.Preferences.GetInt(StoredNames.AdsVersionKey) < _version)
            StartRoutine(DownloadJson());
    }

    private IEnumerator<Wait> DownloadJson()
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
            || !TryStore(StoredNames.PromotionList(Services.DataDirectory, _version), Encoding.UTF8.GetBytes(text)))
            yield break;
        _entries = model.Entries;
        _pictures = new byte[_entries.Length][];
        _arrived = [];
        for (int index = 0; index < _entries.Length; index++)
        {
            _arrived.Add(false);
            StartRoutine(LoadImage(index));
        }
    }

    private IEnumerator<Wait> LoadImage(int index1)
    {
        WebRequest request = Services.Http.Get(_entries![index1].icon!, asImage: true);
        yield return Wait.Request(request);
        if (request.Error is not null)
        {
            Services.Log.Error(WwwError + request.Error);
            yield break;
        }
        _pictures[index1] = ImageCodec.EncodePng(request.Texture!);
        _arrived![index1] = true;
        CheckImagesDownloaded();
    }

    /// <summary>
    /// True when every entry's picture has arrived and is stored; then the list's version is recorded for the panel.
    /// A picture the disk refuses then leaves the stored list unnamed, as some of its pictures may be replaced.
    /// </summary>
    private bool CheckImagesDownloaded()
    {
        if (_arrived is null || _arrived.Contains(false))
            return false;
        for (int index = 0; index < _pictures.Length; index++)
        {
            if (!TryStore(StoredNames.PromotionImage(Services.DataDirectory, index), _pictures[index]!))
            {
                _arrived[index] = false;
                if (index > 0)
                    Services.Preferences.SetInt(StoredNames.AdsVersionKey, 0);
                return false;
            }
        }
        _pictures = [];
        Services.Preferences.SetInt(StoredNames.AdsVersionKey, _version);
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
