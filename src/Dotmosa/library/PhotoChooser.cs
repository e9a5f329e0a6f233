using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Library;

/// <summary>
/// The game's own photo chooser, for a desktop without a file chooser of its own: the folders and the PNG and JPEG
/// photos of one folder, with small previews, and the player's usual places. A tap opens a folder or picks a photo;
/// the arrows move the choice, Enter takes it, Backspace goes up a folder and Esc closes the chooser. It opens in the
/// folder it showed last (else the pictures folder) and picking nothing adds nothing and says nothing.
/// </summary>
public sealed class PhotoChooser : Component
{
    /// <summary>The size a preview is decoded at, enough for its tile.</summary>
    private const int PreviewSide = 96;

    private ScreenFlow _flow = null!;
    private ImagesController _picker = null!;
    private UserFolders _places = null!;
    private GameObject _tileTemplate = null!;
    private RectTransform _tiles = null!;
    private GridLayout _grid = null!;
    private Text _folderLabel = null!;
    private Text _note = null!;
    private readonly List<ChooserTile> _shown = [];
    private FolderListing? _listing;
    private int _chosen;
    private Routine? _previews;

    /// <summary>Hands the chooser what it works with; once, when the scene is wired.</summary>
    public void Connect(ScreenFlow flow, ImagesController picker, UserFolders places, GameObject tileTemplate, GridLayout grid, Text folderLabel, Text note)
    {
        _flow = flow;
        _picker = picker;
        _places = places;
        _tileTemplate = tileTemplate;
        _grid = grid;
        _tiles = grid.GameObject.RequireComponent<RectTransform>();
        _folderLabel = folderLabel;
        _note = note;
    }

    /// <summary>The folder shown; null before the chooser first opens.</summary>
    public string? Folder => _listing?.Folder;

    /// <summary>The entries shown, in order.</summary>
    public IReadOnlyList<FolderEntry> Entries => _listing?.Entries ?? [];

    /// <summary>The entry the keyboard's choice is on.</summary>
    public int Chosen => _chosen;

    public void Open()
    {
        string? last = Services.Preferences.GetString(StoredNames.ChooserFolderKey);
        string start = last is not null && Directory.Exists(last) ? last : Directory.Exists(_places.Pictures) ? _places.Pictures : _places.Home;
        _flow.Open(GameObject);
        ShowFolder(start);
    }

    public void ShowFolder(string folder)
    {
        _listing = FolderListing.Read(folder);
        _folderLabel.Value = _listing.Folder;
        _note.Value = _listing.Unreadable ? Localized(LocalizationKeys.ChooserUnreadable)
            : _listing.Entries.Count == 0 ? Localized(LocalizationKeys.ChooserEmpty) : "";
        Services.Preferences.SetString(StoredNames.ChooserFolderKey, _listing.Folder);
        MakeTiles();
        Choose(0);
    }

    /// <summary>Opens the entry if it is a folder, else picks the photo and closes the chooser.</summary>
    public void Take(int index)
    {
        if (_listing is null || index < 0 || index >= _listing.Entries.Count)
            return;
        FolderEntry entry = _listing.Entries[index];
        if (entry.IsFolder)
        {
            ShowFolder(entry.Path);
            return;
        }
        Close();
        _picker.OnImageReceived(entry.Path);
    }

    public void OnParentFolder()
    {
        if (_listing?.Parent is { } parent)
            ShowFolder(parent);
    }

    public void OnPlaceHome() => ShowFolder(_places.Home);

    public void OnPlacePictures() => ShowFolder(_places.Pictures);

    public void OnPlaceDownloads() => ShowFolder(_places.Downloads);

    public void OnPlaceDesktop() => ShowFolder(_places.Desktop);

    public void OnChooserCancelled() => Close();

    protected override void Update()
    {
        InputSystem input = Scene.Input;
        int columns = Math.Max(1, _grid.ColumnCount);
        if (input.GetKey(Key.MoveLeft))
            Choose(_chosen - 1);
        if (input.GetKey(Key.MoveRight))
            Choose(_chosen + 1);
        if (input.GetKey(Key.MoveUp))
            Choose(_chosen - columns);
        if (input.GetKey(Key.MoveDown))
            Choose(_chosen + columns);
        if (input.GetKey(Key.Confirm))
            Take(_chosen);
        else if (input.GetKey(Key.ParentFolder))
            OnParentFolder();
    }

    protected override void OnDisable()
    {
        _previews?.Stop();
        _previews = null;
    }

    private void Close() => _flow.Close(GameObject);

    private void MakeTiles()
    {
        _previews?.Stop();
        foreach (ChooserTile tile in _shown)
            Scene.Destroy(tile.GameObject);
        _shown.Clear();
        IReadOnlyList<FolderEntry> entries = _listing!.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            GameObject made = Scene.Instantiate(_tileTemplate, _tiles.Transform);
            made.Name = "Entry" + StoredNames.Decimal(i);
            made.SetActive(true);
            int index = i;
            made.RequireComponent<Button>().Click += () => Take(index);
            ChooserTile tile = made.RequireComponent<ChooserTile>();
            tile.Show(entries[i]);
            _shown.Add(tile);
        }
        _tiles.AnchoredPosition = new System.Numerics.Vector2(_tiles.AnchoredPosition.X, 0);
        _previews = StartRoutine(DecodePreviews());
    }

    /// <summary>One photo a frame, so a folder of many opens at once and fills in.</summary>
    private IEnumerator<Wait> DecodePreviews()
    {
        IReadOnlyList<FolderEntry> entries = _listing!.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].IsFolder)
                continue;
            yield return Wait.NextFrame;
            _shown[i].Preview = ImageCodec.DecodeFile(entries[i].Path, PreviewSide).Texture;
        }
    }

    /// <summary>Moves the keyboard's choice, kept in the list and scrolled into view.</summary>
    private void Choose(int index)
    {
        if (_shown.Count == 0)
            return;
        _chosen = Math.Clamp(index, 0, _shown.Count - 1);
        for (int i = 0; i < _shown.Count; i++)
            _shown[i].Chosen = i == _chosen;
        ScrollIntoView();
    }

    private void ScrollIntoView()
    {
        float row = _grid.CellSize.Y + _grid.Spacing.Y;
        float top = _grid.PaddingTop + (_chosen / Math.Max(1, _grid.ColumnCount) * row);
        float view = _tiles.Transform.Parent!.GameObject.RequireComponent<RectTransform>().CanvasRect.Height;
        float offset = _tiles.AnchoredPosition.Y;
        if (top < offset)
            offset = top;
        else if (top + row > offset + view)
            offset = top + row - view;
        _tiles.AnchoredPosition = new System.Numerics.Vector2(_tiles.AnchoredPosition.X, offset);
    }

    private string Localized(string key) => Services.Localization.Get(key);
}
