/*
 * Builds the promotion card, the link, rate-us and consent dialogs, and the objects that own
 * advertising, region, download and reminder components. BuildEngagement creates the interface
 * first, because the promotion card needs the link dialog and the region component needs the
 * consent dialog. The dialogs start hidden, and their buttons call straight into the components
 * attached here. Owner objects are only collected in a shared list at this stage.
 * AddEngagementOwners must run later, once the screens are in the scene, or those components never
 * join it through this code.
 */
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    /// <summary>
    /// Also the column count of the star row: five cells of 150 with four gaps of 6 take 774 of the
    /// row's 800 units. A sixth would need 930 and overflow it.
    /// </summary>
    private const int Stars = 5;

    /// <summary>Ratings from this star up count as good and lead to the store page.</summary>
    private const int FirstGoodStar = 4;

    /// <summary>The owners of the ad SDK, the region check, the downloads and the reminders; they join the scene after the screens.</summary>
    private readonly List<GameObject> _engagementOwners = [];

    /// <summary>
    /// The promotion card, the rate-us and consent dialogs, and the owners of the ad SDK, the downloads and the
    /// reminders. Returns the two dialogs, which stand over the lists.
    /// </summary>
    private GameObject[] BuildEngagement(Transform main, Transform overlay)
    {
        Addresses addresses = _options.Addresses;
        _rateUsDialog = BuildRateUs(overlay);
        // Must come before BuildPromotion, which passes _links on to the card's AdsChanger.
        _links = BuildLinkDialog(overlay);
        _promotion = BuildPromotion(main.Find("collectionsObject")!);
        // A null address leaves the component's own value in place; the same holds for the region
        // and promotion addresses below.
        if (addresses.Privacy is not null)
            _controls.privacyPolicyUrl = addresses.Privacy;
        GameObject consent = BuildConsent(overlay);

        Owner(nameof(AdvertismentScript)).AddComponent<AdvertismentScript>();
        GeoCountry region = Owner(nameof(GeoCountry)).AddComponent(new GeoCountry());
        // The region component receives the dialog while it is still hidden, since BuildConsent
        // returns it inactive.
        region.Connect(consent);
        if (addresses.Region is not null)
            region.geolocationUrl = addresses.Region;
        WImageLoader loader = Owner(nameof(WImageLoader)).AddComponent<WImageLoader>();
        if (addresses.PromotionVersion is not null)
            loader.urlVersion = addresses.PromotionVersion;
        if (addresses.PromotionList is not null)
            loader.urlJson = addresses.PromotionList;
        // With reminders off, no Notification object exists at all, so lookups by its name must
        // allow for that.
        if (_options.Reminders)
            Owner(Notification.ObjectName).AddComponent<Notification>().Connect(_controls.DailyReminderText);
        // The link dialog is left out of the result and is reachable here only through _links.
        return [_rateUsDialog, consent];
    }

    /// <summary>
    /// Creates the object and queues it without adding it to the scene. The order of calls matters,
    /// because it becomes the order in which the owners join and so start.
    /// </summary>
    private GameObject Owner(string name)
    {
        var owner = new GameObject(name);
        _engagementOwners.Add(owner);
        return owner;
    }

    /// <summary>
    /// After the screens: the promotion panel must read the stored list's version before the loader's start resets
    /// it, and components start in the order they join the scene.
    /// </summary>
    private void AddEngagementOwners()
    {
        // Walks the list in creation order: ads, region, loader, then the reminders if enabled.
        // The list is not cleared, so a second call would add the same objects again.
        foreach (GameObject owner in _engagementOwners)
            _scene.Add(owner);
    }

    private AdsChanger BuildPromotion(Transform collections)
    {
        // Stretches with the parent's width less 80, which leaves 40 at each side, and sits 24
        // above its bottom edge.
        RectTransform card = Panels.Rect("Promotion", collections, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 24), V(-80, PromotionHeight));
        Panels.Fill(card, Palette.Card, 46);
        Button button = card.GameObject.AddComponent<Button>();
        RectTransform picture = Panels.Rect("Picture", card.Transform, V(0, 0.5f), V(0, 0.5f), V(0, 0.5f), V(30, 0), V(150, 150));
        Image image = picture.GameObject.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false, Texture = _scene.Services.Resources.LoadTexture(StoredNames.ZembritResource) });
        // The left inset of 210 clears the picture (30 + 150) with a gap of 30; the width of -240
        // is that inset plus 30 at the right.
        RectTransform heading = Panels.Rect("Heading", card.Transform, V(0, 1), V(1, 1), V(0, 1), V(210, -30), V(-240, 60));
        Panels.Label(heading, T(LocalizationKeys.MoreApps), 36, Palette.SoftInk, TextAlignment.MiddleLeft);
        RectTransform name = Panels.Rect("Name", card.Transform, V(0, 0), V(1, 0), V(0, 0), V(210, 40), V(-240, 80));
        Text text = Panels.Label(name, AdsChanger.DefaultName, 56, Palette.Ink, TextAlignment.MiddleLeft, bold: true);
        AdsChanger changer = card.GameObject.AddComponent(new AdsChanger());
        changer.Connect(image, text, _links);
        button.Click += changer.OnAdClicked;
        // Replaces the name "Promotion" with the click handler's, in line with the other buttons,
        // so a lookup has to use the handler's name.
        card.GameObject.Name = nameof(changer.OnAdClicked);
        return changer;
    }

    /// <summary>The address nothing could open, with a button that copies it; hidden until a link cannot be followed.</summary>
    private LinkDialog BuildLinkDialog(Transform overlay)
    {
        (RectTransform shade, RectTransform card) = Panels.Dialog(LinkDialog.ObjectName, overlay, 760, T(LocalizationKeys.LinkTitle));
        RectTransform line = Panels.Rect("Address", card.Transform, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -300), V(-100, 120));
        Panels.Fill(line, Palette.Paper, 24);
        // The label starts empty and is handed to LinkDialog, which therefore owns the text shown
        // in this box.
        LinkDialog dialog = shade.GameObject.AddComponent(new LinkDialog(Panels.ChildLabel(line.Transform, "Label", "", 36, Palette.Ink)));
        Panels.PillButton(nameof(dialog.CopyAddress), card.Transform, V(0.5f, 0), s_dialogButton, T(LocalizationKeys.LinkCopy), dialog.CopyAddress,
            offset: V(0, 230));
        Panels.PillButton(nameof(dialog.CloseLink), card.Transform, V(0.5f, 0), V(400, 100), T(LocalizationKeys.Close), dialog.CloseLink,
            Palette.Paper, Palette.Ink, V(0, 90));
        shade.GameObject.SetActive(false);
        return dialog;
    }

    private GameObject BuildRateUs(Transform overlay)
    {
        (RectTransform shade, RectTransform card) = Panels.Dialog("rateUsPanel", overlay, 800, "");
        // The dialog's own message is blank here, as the question belongs to the "rate" layer. The
        // lookup relies on Panels.Dialog naming that child "Message"; a missing child would throw.
        card.Transform.Find("Message")!.GameObject.SetActive(false);

        // The card holds two full-size layers, "rate" and "thanks", each with its own CanvasGroup
        // so that RateUsPanel can control them separately.
        RectTransform rating = Panels.Fill("rate", card.Transform);
        CanvasGroup rate = rating.GameObject.AddComponent<CanvasGroup>();
        RectTransform question = Panels.Rect("Question", rating.Transform, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -50), V(-100, 160));
        Panels.Label(question, T(LocalizationKeys.RateQuestion), 54, Palette.Ink, bold: true);
        RectTransform stars = Panels.Rect("Stars", rating.Transform, V(0.5f, 1), V(0.5f, 1), V(0.5f, 1), V(0, -230), V(800, 150));
        stars.GameObject.AddComponent(new GridLayout { CellSize = V(150, 150), Spacing = V(6, 0), ColumnCount = Stars, CenterRows = true });
        RateUsPanel panel = shade.GameObject.AddComponent(new RateUsPanel());
        Texture2D star = _shapes.Star();
        for (int count = 1; count <= Stars; count++)
        {
            // Declared inside the loop so each click handler captures its own value. Capturing
            // count instead would give every star 6, the value left when the loop ends.
            string number = StoredNames.Decimal(count);
            bool good = count >= FirstGoodStar;
            // The name joins handler and number: stars 1 to 3 become OnBadButonClicked1 to 3, and
            // stars 4 and 5 become OnGoodButtonClicked4 and 5.
            RectTransform starButton = Panels.Rect((good ? nameof(panel.OnGoodButtonClicked) : nameof(panel.OnBadButonClicked)) + number,
                stars.Transform, V(0, 1), V(0, 1), V(0, 1), V(0, 0), V(150, 150));
            starButton.GameObject.AddComponent(new Image { Texture = star, Color = Palette.Badge });
            Button button = starButton.GameObject.AddComponent<Button>();
            button.Click += good ? () => panel.OnGoodButtonClicked(number) : () => panel.OnBadButonClicked(number);
        }
        Panels.PillButton(nameof(panel.Later), rating.Transform, V(0.5f, 0), s_dialogButton, T(LocalizationKeys.RateLater), panel.Later,
            Palette.Calm, offset: V(0, 260));
        Panels.PillButton(nameof(panel.DontShow), rating.Transform, V(0.5f, 0), s_dialogButton, T(LocalizationKeys.RateNever), panel.DontShow,
            Palette.Paper, Palette.Ink, V(0, 110));

        RectTransform thanking = Panels.Fill("thanks", card.Transform);
        // The thanks layer lies over the rating layer, so it starts transparent and lets touches
        // through; otherwise it would cover the stars and buttons.
        panel.Connect(rate, thanking.GameObject.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false }));
        Panels.ChildLabel(thanking.Transform, "Label", T(LocalizationKeys.RateThanks), 64, Palette.Accent, bold: true);

        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    /// <summary>
    /// Returns the whole dialog object, not the MyGDPR component, because both the region component
    /// and BuildEngagement's result need something they can treat as a dialog.
    /// </summary>
    private GameObject BuildConsent(Transform overlay)
    {
        (RectTransform shade, RectTransform card) = Panels.Dialog("gpdrPanel", overlay, 840, T(LocalizationKeys.ConsentTitle));
        RectTransform text = Panels.Rect("Explanation", card.Transform, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -240), V(-110, 240));
        Panels.Label(text, T(LocalizationKeys.ConsentQuestion), 40, Palette.SoftInk);
        MyGDPR consent = shade.GameObject.AddComponent<MyGDPR>();
        Panels.PillButton(nameof(consent.OnYesClicked), card.Transform, V(0.5f, 0), s_dialogButton, T(LocalizationKeys.ConsentYes),
            consent.OnYesClicked, offset: V(0, 260));
        // Sits 150 below the yes button; with buttons 120 high, that leaves a gap of 30.
        Panels.PillButton(nameof(consent.OnNoClicked), card.Transform, V(0.5f, 0), s_dialogButton, T(LocalizationKeys.ConsentNo),
            consent.OnNoClicked, Palette.Paper, Palette.Ink, V(0, 110));
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }
}
