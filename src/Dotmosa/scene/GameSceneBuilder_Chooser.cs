/*
 * Builds the photo chooser's dialog and the template for its entries, and joins them to the
 * PhotoChooser component that runs them. BuildPhotoChooser lays out the card, binds its buttons to
 * that component and leaves the dialog hidden, keeping the grid, folder label and note in fields.
 * ConnectPhotoChooser later hands those fields over together with the flow, the picker, the
 * player's folders and a fresh tile template, so it must run after BuildPhotoChooser.
 */
using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.SceneSetup;

public sealed partial class GameSceneBuilder
{
    /// <summary>
    /// Width of an entry; its height is 50 more, which leaves room for the name under the square
    /// preview.
    /// </summary>
    private const float ChooserTileSide = 200;
    private const int ChooserColumns = 4;

    /// <summary>
    /// Two of these and the 14 gap make 940, exactly the card's 1000 less the 60 that the Places
    /// area leaves free.
    /// </summary>
    private const float PlaceWidth = 463;

    private GameObject _photoChooserDialog = null!;
    private PhotoChooser _photoChooser = null!;
    private GridLayout _chooserGrid = null!;
    private Text _chooserFolder = null!;
    private Text _chooserNote = null!;

    /// <summary>
    /// The game's own photo chooser, over the add-photo dialog: the places, the folder shown with its Up button, the
    /// entries in four columns, and Cancel. It is connected once the flow exists.
    /// </summary>
    private void BuildPhotoChooser(Transform canvas)
    {
        (RectTransform shade, RectTransform card) = Panels.Dialog("photoChooser", canvas, 1760, T(LocalizationKeys.ChooserTitle));
        // The offsets below count on this size: the places end 506 below the top (300 + 206), the
        // folder row spans 525 to 615, and the entries 670 to 1520, clear of Cancel.
        card.SizeDelta = V(1000, 1760);
        // Added before any button, because the click handlers below are bound to this very
        // instance.
        _photoChooser = shade.GameObject.AddComponent<PhotoChooser>();
        RectTransform places = Panels.Rect("Places", card.Transform, V(0, 1), V(1, 1), V(0.5f, 1), V(0, -300), V(-60, 206));
        // Two by two, as wide as the names of the places in every language ("Téléchargements").
        places.GameObject.AddComponent(new GridLayout { CellSize = V(PlaceWidth, 96), Spacing = V(14, 14), ColumnCount = 2, CenterRows = true });
        (string Name, string Key, Action Go)[] placeButtons =
        [
            (nameof(PhotoChooser.OnPlaceHome), LocalizationKeys.PlaceHome, _photoChooser.OnPlaceHome),
            (nameof(PhotoChooser.OnPlacePictures), LocalizationKeys.PlacePictures, _photoChooser.OnPlacePictures),
            (nameof(PhotoChooser.OnPlaceDownloads), LocalizationKeys.PlaceDownloads, _photoChooser.OnPlaceDownloads),
            (nameof(PhotoChooser.OnPlaceDesktop), LocalizationKeys.PlaceDesktop, _photoChooser.OnPlaceDesktop),
        ];
        foreach ((string name, string key, Action go) in placeButtons)
            Panels.PillButton(name, places.Transform, V(0.5f, 0.5f), V(PlaceWidth, 96), T(key), go, Palette.Paper, Palette.Ink).GetComponentInChildren<Text>()!.FontSize = 40;

        Panels.PillButton(nameof(PhotoChooser.OnParentFolder), card.Transform, V(0, 1), V(170, 90), T(LocalizationKeys.FolderUp), _photoChooser.OnParentFolder,
            Palette.Paper, Palette.Ink, V(120, -570));
        // Its middle lies 525 + 45 = 570 below the card's top, level with the Up button.
        RectTransform folder = Panels.Rect("Folder", card.Transform, V(0, 1), V(1, 1), V(0, 1), V(220, -525), V(-260, 90));
        _chooserFolder = Panels.Label(folder, "", 32, Palette.SoftInk, TextAlignment.MiddleLeft);

        RectTransform list = Panels.Rect("Entries", card.Transform, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, -215), V(-40, -910));
        _chooserGrid = Panels.ScrollingGrid(list.Transform, "EntryList", 0, 0, V(ChooserTileSide, ChooserTileSide + 50), V(24, 24));
        // Four tiles and three gaps take 4 × 200 + 3 × 24 = 872 of the list's 960; a wider tile or
        // a fifth column must still fit.
        _chooserGrid.ColumnCount = ChooserColumns;
        // A child of the list area rather than of the grid, so it is not laid out as an entry.
        RectTransform note = Panels.At("Note", list.Transform, V(0.5f, 0.5f), V(800, 120), Vector2.Zero);
        _chooserNote = Panels.Label(note, "", 40, Palette.SoftInk);

        Panels.PillButton(nameof(PhotoChooser.OnChooserCancelled), card.Transform, V(0.5f, 0), V(400, 100), T(LocalizationKeys.Cancel),
            _photoChooser.OnChooserCancelled, Palette.Paper, Palette.Ink, V(0, 90));
        shade.GameObject.SetActive(false);
        _photoChooserDialog = shade.GameObject;
    }

    private void ConnectPhotoChooser(ImagesController picker) =>
        _photoChooser.Connect(_flow, picker, _options.Folders, ChooserTileTemplate(), _chooserGrid, _chooserFolder, _chooserNote);

    /// <summary>An entry: a folder sign or the photo's preview above its name, and the ring of the keyboard's choice.</summary>
    private GameObject ChooserTileTemplate()
    {
        // Has no parent, so the template itself stays out of the dialog.
        RectTransform tile = Panels.Rect("Entry", null, V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), Vector2.Zero, V(ChooserTileSide, ChooserTileSide + 50));
        Panels.Fill(tile, Palette.Card, 24);
        tile.GameObject.AddComponent<Button>();
        RectTransform picture = Panels.Rect("Preview", tile.Transform, V(0.5f, 1), V(0.5f, 1), V(0.5f, 1), V(0, -12), V(ChooserTileSide - 24, ChooserTileSide - 24));
        Image image = picture.GameObject.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
        RectTransform sign = Panels.Rect("FolderSign", tile.Transform, V(0.5f, 1), V(0.5f, 1), V(0.5f, 1), V(0, -40), V(140, 110));
        Panels.Fill(sign, Palette.Badge, 18, takesFingers: false);
        RectTransform name = Panels.Rect("Name", tile.Transform, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 8), V(-16, 56));
        Text nameText = Panels.Label(name, "", 28, Palette.Ink);
        // Starts hidden and takes no presses, which leaves them to the tile's button.
        RectTransform ring = Panels.Fill("Ring", tile.Transform, 0);
        ring.GameObject.AddComponent(new Image { Texture = _shapes.Ring(256, 0.03f, 0.12f), Color = Palette.Accent, RaycastTarget = false });
        ring.GameObject.SetActive(false);
        tile.GameObject.AddComponent<ChooserTile>().Connect(image, sign.GameObject, nameText, ring.GameObject);
        return tile.GameObject;
    }
}
