using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    private const float ListHeaderHeight = 230;
    private const float CollectionToolsHeight = 110;
    private const float CollectionToolWidth = 330;

    /// <summary>The labels of the collection list's row of tools, Settings and My works.</summary>
    private const float CollectionToolFontSize = 36;

    private const float PromotionHeight = 200;
    private const float PictureTile = 310;
    private const float PictureTileRadius = 36;

    /// <summary>The collection list and the picture list, with the templates of their buttons.</summary>
    private void BuildLists(Transform canvas)
    {
        RectTransform collections = Panels.Fill("collectionsObject", canvas);
        Panels.Fill(collections, Palette.Paper, takesFingers: false);
        GridLayout collectionGrid = Panels.ScrollingGrid(collections.Transform, "CollectionList", ListHeaderHeight + CollectionToolsHeight,
            PromotionHeight + 30, V(470, 580), V(40, 44));
        Header(collections.Transform, "Dotmosa", T(LocalizationKeys.Tagline), back: null);
        SettingsButton(CollectionTools(collections.Transform), V(0, 0.5f), V(CollectionToolWidth, 90), V(40 + (CollectionToolWidth / 2), 0), CollectionToolFontSize);
        _collectionList = collections.GameObject;

        RectTransform pictures = Panels.Fill("imagesCollectionObject", canvas);
        pictures.GameObject.SetActive(false);
        Panels.Fill(pictures, Palette.Paper, takesFingers: false);
        GridLayout pictureGrid = Panels.ScrollingGrid(pictures.Transform, "PictureList", ListHeaderHeight, 0, V(PictureTile, PictureTile), V(34, 34));
        Text title = Header(pictures.Transform, "", null, back: _controls.OnBackToCollections);
        _pictureList = pictures.GameObject;
        _lists.Connect(_controls, CollectionButtonTemplate(), collectionGrid.GameObject, PictureButtonTemplate(forList: true), pictureGrid.Transform, title);
    }

    /// <summary>
    /// A row under the collection list's title bar for its buttons (Settings on the left, My works on the right), so
    /// the title and the tagline keep the bar's whole width in the longer languages too.
    /// </summary>
    private static Transform CollectionTools(Transform screen)
    {
        RectTransform row = Panels.Rect("Tools", screen, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -ListHeaderHeight), V(0, CollectionToolsHeight));
        Panels.Fill(row, Palette.Bar);
        return row.Transform;
    }

    /// <summary>A screen's title bar: a title, an optional line under it, an optional back button, and the help button.</summary>
    private Text Header(Transform screen, string title, string? subtitle, Action? back)
    {
        RectTransform bar = Panels.Bar("Header", screen, top: true, ListHeaderHeight);
        Panels.Fill(bar, Palette.Bar);
        RectTransform titleRect = Panels.Rect("Title", bar.Transform, V(0, 0), V(1, 1), V(0.5f, 0.5f),
            V(0, subtitle is null ? 0 : 26), V(-360, -60));
        Text text = Panels.Label(titleRect, title, 76, Palette.Ink, bold: true);
        if (subtitle is not null)
        {
            RectTransform line = Panels.Rect("Subtitle", bar.Transform, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 30), V(-120, 60));
            Panels.Label(line, subtitle, 38, Palette.SoftInk);
        }
        if (back is not null)
            Panels.PillButton(back.Method.Name, bar.Transform, V(0, 0.5f), V(BackWidth, 110), T(LocalizationKeys.Back), back, Palette.Paper, Palette.Ink, V(140, 0));
        HelpButton(bar.Transform, V(1, 0.5f), V(-100, 0));
        return text;
    }

    /// <summary>A collection card: the cover, the title, the new-picture badge and its finished pictures out of all, read through its <see cref="CollectionTile"/>.</summary>
    private GameObject CollectionButtonTemplate()
    {
        RectTransform card = Panels.Rect("Collection", null, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), Vector2.Zero, V(470, 580));
        Panels.Fill(card, Palette.Card, 46);
        card.GameObject.AddComponent<Button>();
        RectTransform cover = Panels.Rect("Cover", card.Transform, V(0.5f, 1), V(0.5f, 1), V(0.5f, 1), V(0, -30), V(410, 410));
        Image coverImage = cover.GameObject.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        RectTransform title = Panels.Rect("Title", card.Transform, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 24), V(-40, 110));
        // Small enough that a long name ("Werkzeug und Wissenschaft") fits on two lines.
        Text titleText = Panels.Label(title, "", 44, Palette.Ink, bold: true);
        GameObject badge = Badge(card.Transform);
        RectTransform count = Panels.Rect("Finished", card.Transform, V(0, 1), V(0, 1), V(0, 1), V(14, -14), V(170, 64));
        Panels.Fill(count, Palette.Calm, 32, takesFingers: false);
        Text countText = Panels.ChildLabel(count.Transform, "Label", "", 34, Color.White, bold: true);
        card.GameObject.AddComponent<CollectionTile>().Connect(coverImage, titleText, badge, count.GameObject, countText);
        return card.GameObject;
    }

    /// <summary>A picture tile: the progress preview, its frame, the new-picture badge and how far it is (a percentage, or a tick once finished), read through its <see cref="PictureTile"/>.</summary>
    /// <param name="forList">The tile forwards its click with its picture number to the app flow, as a picture list's tiles do.</param>
    private GameObject PictureButtonTemplate(bool forList)
    {
        RectTransform tile = Panels.Rect("Picture", null, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), Vector2.Zero, V(PictureTile, PictureTile));
        Panels.Fill(tile, Palette.Card, PictureTileRadius);
        tile.GameObject.AddComponent<Button>();
        if (forList)
            tile.GameObject.AddComponent<ImageParametersScript>();
        RectTransform preview = Panels.Fill("Preview", tile.Transform, 26);
        Image previewImage = preview.GameObject.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        RectTransform frame = Panels.Fill("Frame", tile.Transform, 0);
        frame.GameObject.AddComponent(new Image { Texture = _shapes.Ring(256, 0.004f, PictureTileRadius / PictureTile), Color = Palette.Edge, RaycastTarget = false });
        GameObject badge = Badge(tile.Transform);
        RectTransform progress = Panels.Fill("Progress", tile.Transform);
        RectTransform percent = Panels.Rect("Percent", progress.Transform, V(1, 0), V(1, 0), V(1, 0), V(-12, 12), V(136, 60));
        Panels.Fill(percent, Palette.Calm, 30, takesFingers: false);
        Text percentText = Panels.ChildLabel(percent.Transform, "Label", "", 34, Color.White, bold: true);
        RectTransform done = Panels.Rect("Done", progress.Transform, V(1, 0), V(1, 0), V(1, 0), V(-12, 12), V(76, 76));
        Panels.Fill(done, Palette.Done, 38, takesFingers: false);
        Panels.Picture(Panels.Fill("Tick", done.Transform, 4), _shapes.Tick());
        progress.GameObject.SetActive(false);
        tile.GameObject.AddComponent<PictureTile>().Connect(previewImage, badge, progress.GameObject, percent.GameObject, percentText, done.GameObject);
        return tile.GameObject;
    }

    private GameObject Badge(Transform parent)
    {
        // Wide enough for "NOUVEAU".
        RectTransform badge = Panels.Rect("Badge", parent, V(1, 1), V(1, 1), V(1, 1), V(-14, -14), V(176, 64));
        Panels.Fill(badge, Palette.Badge, 32, takesFingers: false);
        Panels.ChildLabel(badge.Transform, "Label", T(LocalizationKeys.New), 32, Palette.Ink, bold: true);
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }
}
