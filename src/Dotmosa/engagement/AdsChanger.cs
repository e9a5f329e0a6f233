using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engagement;

/// <summary>
/// The promotion panel: shows one app of the stored promotion list, or the built-in sibling app, each with the same
/// chance, and opens the shown app's store page when tapped. It reads the stored list once, at its start; a list
/// downloaded later in the same run shows from the next start on.
/// </summary>
public sealed class AdsChanger : Component
{
    public const string DefaultName = "Zembrit";
    private const string DefaultPackage = "com.kelvaroe.zembrit";

    /// <summary>A promoted app's picture is a small icon; no download is larger than this either.</summary>
    private const int MaxPictureBytes = 8 << 20;

    // Drawn from its texture, so it carries no material.
    private Image _picture = null!;
    private Text _name = null!;

    /// <summary>A desktop has no store app, so a promoted app opens on the store's web page.</summary>
    public string marketUrl = StorePage.WebPrefix;

    /// <summary>Follows the store link, or shows its address when nothing can.</summary>
    private LinkDialog _links = null!;

    /// <summary>The app shown now; the built-in one until a choice is made.</summary>
    private string _package = DefaultPackage;

    /// <summary>The stored list loaded at start; null when there is none.</summary>
    private AdsModel? _stored;

    /// <summary>Hands in what shows the promoted app's picture and its name, and the dialog that follows its store link.</summary>
    public void Connect(Image picture, Text name, LinkDialog links)
    {
        _picture = picture;
        _name = name;
        _links = links;
    }

    /// <summary>Picks what the panel shows; does nothing while no list is loaded.</summary>
    public void ChangeAd()
    {
        if (_stored is null)
            return;
        Advert[] ads = _stored.Entries;
        int choice = Services.Random.Range(0, ads.Length + 1);
        if (choice == ads.Length)
        {
            _picture.Texture = Services.Resources.LoadTexture(StoredNames.ZembritResource);
            _name.Value = DefaultName;
            _package = DefaultPackage;
        }
        else
        {
            _picture.Texture = ads[choice].texture;
            _name.Value = ads[choice].name ?? "";
            _package = ads[choice].package_id ?? "";
        }
    }

    public void OnAdClicked()
    {
        Services.Analytics.LogEvent(StoredNames.AdsClickedEvent,
            new Dictionary<string, object> { [StoredNames.PackageNameParameter] = _package });
        _links.Open(marketUrl + _package);
    }

    protected override void Start()
    {
        int stored = Services.Preferences.GetInt(StoredNames.AdsVersionKey);
        if (stored > 0)
            _stored = LoadStoredList(stored);
        ChangeAd();
    }

    private AdsModel? LoadStoredList(int storedVersion)
    {
        string path = StoredNames.PromotionList(Services.DataDirectory, storedVersion);
        if (UnreadableFiles.Read(path, PromotionList.MaxFileBytes, Services.Log, Services.Clock) is not { } stored)
            return null;
        string text = System.Text.Encoding.UTF8.GetString(stored);
        if (PromotionList.Read(text, Services.Log) is not { } list)
            return null;
        Advert[] ads = list.Entries;
        for (int index = 0; index < ads.Length; index++)
            ads[index].texture = LoadPicture(StoredNames.PromotionImage(Services.DataDirectory, index));
        return list;
    }

    private Texture2D? LoadPicture(string path) =>
        ImageCodec.LoadFile(path, MaxPictureBytes, problem => UnreadableFiles.KeepAside(path, problem, Services.Log, Services.Clock));
}
