using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engine;

/// <summary>
/// What the colouring screen shows of the open picture: the work texture (one texel per cell), the number labels
/// and the palette buttons. It reads the picture session and changes nothing in it. Only the cells in the camera's
/// view and not under the bars over the picture have a label, from a pool that grows to the most cells shown at
/// once: a list view's recycled rows, in two directions, so a picture of 16,384 cells does not make 16,384 objects.
/// </summary>
public sealed class ColouringView : Component
{
    /// <summary>The child of a palette button shown once its colour is finished.</summary>
    public const string FinishedBadgeName = "Finished";

    /// <summary>The child of a palette button that tells how many of its colour's cells are left.</summary>
    public const string CellsLeftName = "CellsLeft";

    /// <summary>The greys that shading gives uncoloured cells, from the darkest right colour to the lightest.</summary>
    private const float DarkestShade = 110, LightestShade = 232;

    private const byte UnmarkedAlpha = 200;

    /// <summary>How see-through the cells that need the selected colour are, by highlight strength: soft, normal, strong.</summary>
    private static readonly byte[] s_markedAlpha = [150, 100, 40];

    /// <summary>The number labels' size by the number size setting, times the template's: small, normal, large.</summary>
    private static readonly float[] s_numberScale = [0.75f, 1, 1.3f];

    /// <summary>A palette button's tile: the finished colour's, then the unfinished one's.</summary>
    public Texture2D[] tileColorImages = [];
    public byte gray = 150;

    private GameObject textTemplate = null!;
    private GameObject gridParent = null!;
    private GameObject colorTemplate = null!;
    private GameObject colorParent = null!;
    private GameObject pallete = null!;

    /// <summary>Bars drawn over the picture: the cells wholly under them get no label, as the player never sees them.</summary>
    private RectTransform[] _bars = [];

    /// <summary>
    /// Hands the view the number label it copies into the number grid, the palette button it copies into the
    /// palette's colour strip, the palette bar, and the opaque bars drawn over the picture; once, when the scene is
    /// wired.
    /// </summary>
    public void Connect(GameObject numberLabel, GameObject numberGrid, GameObject paletteButton, GameObject colourStrip, GameObject palette,
        GameObject[] barsOverPicture)
    {
        textTemplate = numberLabel;
        gridParent = numberGrid;
        colorTemplate = paletteButton;
        colorParent = colourStrip;
        pallete = palette;
        _bars = Array.ConvertAll(barsOverPicture, static bar => bar.RequireComponent<RectTransform>());
    }

    /// <summary>The palette bar is shown (it hides once the picture is finished).</summary>
    public bool PaletteShown => pallete.ActiveSelf;

    /// <summary>Hides the palette: the picture is finished.</summary>
    public void HidePalette() => pallete.SetActive(false);

    /// <summary>The labels made for this picture; the first <see cref="_shown"/> cells' worth are in use, the rest hidden.</summary>
    private readonly List<Text> _pool = [];

    /// <summary>The cells that the labels in use stand over, row by row from the bottom.</summary>
    private CellWindow _shown;

    /// <summary>The numbers of the palette's colours, made once per picture rather than once per label placed.</summary>
    private string[] _numbers = [];

    /// <summary>The finished badges of the open picture's palette buttons, in palette order.</summary>
    private readonly List<GameObject> _badges = [];

    /// <summary>The cells-left counts of the open picture's palette buttons, in palette order.</summary>
    private readonly List<Text> _cellsLeft = [];

    /// <summary>The backgrounds of the open picture's palette buttons, in palette order.</summary>
    private readonly List<Image> _tiles = [];

    /// <summary>Per palette colour, the count its button shows (-1 before its first styling), so a change that moved no count restyles nothing.</summary>
    private int[] _shownLeft = [];

    /// <summary>The counts' texts by number, each made the first time it shows on this picture rather than at every tap.</summary>
    private string?[] _countTexts = [];

    /// <summary>Per palette colour, the grey an uncoloured cell of that right colour shows while shading is on.</summary>
    private byte[] _shades = [];
    private PictureSession? _session;

    private byte _markedAlpha = s_markedAlpha[1];
    private float _numberSize;

    /// <summary>Uncoloured cells show a grey as light as their right colour instead of one grey for all.</summary>
    public bool Shading { get; private set; }

    /// <summary>The open picture's texels: its cells as coloured, marked for the selected colour.</summary>
    public Texture2D WorkTexture { get; private set; } = new(1, 1);

    /// <summary>The number label over cell (x, y), or null while that cell is out of view or the numbers are hidden.</summary>
    public Text? LabelAt(int x, int y)
    {
        int column = x - _shown.X, row = y - _shown.Y;
        return column >= 0 && column < _shown.Columns && row >= 0 && row < _shown.Rows ? _pool[(row * _shown.Columns) + column] : null;
    }

    /// <summary>
    /// Builds palette buttons and the work texture for <paramref name="session"/>; the texture is drawn by the
    /// <see cref="MarkSelectedColour"/> that the opening's colour choice makes, and the labels follow the camera from
    /// the next late update. Each palette toggle reports to <paramref name="colourToggled"/>. The previous picture's
    /// buttons go at the end of the frame.
    /// </summary>
    public void Show(PictureSession session, Action<bool> colourToggled)
    {
        DropLabels();
        _session = session;
        int n = session.GridSize;
        RemoveOldColorsFromPallete();
        int colours = session.Palette.Count;
        _numbers = new string[colours];
        _shades = new byte[colours];
        for (int c = 0; c < colours; c++)
        {
            _numbers[c] = StoredNames.Decimal(c);
            _shades[c] = ShadeOf(session.Palette[c].ToColor());
        }
        _shownLeft = new int[colours];
        Array.Fill(_shownLeft, -1);
        _countTexts = [];
        ReadSettings();
        for (int i = 0; i < session.Palette.Count; i++)
            InstantiatePalletCell(i, colourToggled);

        WorkTexture = new Texture2D(n, n) { Name = "work", FilterMode = FilterMode.Point };
        pallete.SetActive(true);
        colorParent.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Takes the shading, highlight and number size settings as they are now, and redraws the open picture with them.</summary>
    public void ApplySettings()
    {
        ReadSettings();
        if (_session is null)
            return;
        MarkSelectedColour();
        foreach (Text label in _pool)
            label.FontSize = _numberSize;
    }

    private void ReadSettings()
    {
        IPreferences preferences = Services.Preferences;
        Shading = preferences.GetInt(StoredNames.ShadingKey) != 0;
        _markedAlpha = s_markedAlpha[Math.Clamp(preferences.GetInt(StoredNames.HighlightKey, 1), 0, s_markedAlpha.Length - 1)];
        float scale = s_numberScale[Math.Clamp(preferences.GetInt(StoredNames.NumberSizeKey, 1), 0, s_numberScale.Length - 1)];
        _numberSize = textTemplate.RequireComponent<Text>().FontSize * scale;
    }

    /// <summary>Removes the labels; the palette buttons stay until the next picture replaces them.</summary>
    public void Close()
    {
        DropLabels();
        _session = null;
        pallete.SetActive(false);
    }

    /// <summary>Creates the palette button of entry <paramref name="index"/>, last under the palette strip; the first starts on.</summary>
    public void InstantiatePalletCell(int index, Action<bool> colourToggled)
    {
        GameObject button = Scene.Instantiate(colorTemplate, colorParent.Transform);
        button.Name = StoredNames.Decimal(index);
        Color fill = Session.Palette[index].ToColor();
        Image tile = button.RequireComponent<Image>();
        tile.Color = fill;
        _tiles.Add(tile);
        Text label = button.Transform.Find("Number")!.GameObject.RequireComponent<Text>();
        label.Value = StoredNames.Decimal(index);
        label.Color = ReadableOn(fill);
        Text left = button.Transform.Find(CellsLeftName)!.GameObject.RequireComponent<Text>();
        left.Color = label.Color;
        _cellsLeft.Add(left);
        Toggle toggle = button.RequireComponent<Toggle>();
        if (index == 0)
            toggle.IsOn = true;
        toggle.ValueChanged += colourToggled;
        toggle.Group = colorParent.RequireComponent<ToggleGroup>();
        _badges.Add(button.Transform.Find(FinishedBadgeName)!.GameObject);
    }

    /// <summary>Destroys every palette button; they stay children, ahead of the new ones, until the frame ends.</summary>
    public void RemoveOldColorsFromPallete()
    {
        foreach (Transform child in colorParent.Transform.Children)
            Scene.Destroy(child.GameObject);
        _badges.Clear();
        _cellsLeft.Clear();
        _tiles.Clear();
    }

    /// <summary>The palette id of the first switched-on toggle, or 0 when none is on.</summary>
    public int ToggledColour()
    {
        Toggle? selected = colorParent.RequireComponent<ToggleGroup>().FirstActiveToggle();
        return selected is null ? 0 : int.Parse(selected.GameObject.Name, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Switches on the button of <paramref name="colour"/> alone (its toggle reports the choice).</summary>
    public void ToggleOn(int colour)
    {
        int offset = ButtonOffset;
        Transform strip = colorParent.Transform;
        for (int i = offset; i < strip.ChildCount; i++)
            strip.GetChild(i).GameObject.RequireComponent<Toggle>().IsOn = false;
        strip.GetChild(offset + colour).GameObject.RequireComponent<Toggle>().IsOn = true;
    }

    /// <summary>Marks every cell for the selected colour: those that still need it most see-through, right ones opaque.</summary>
    public void MarkSelectedColour()
    {
        PictureSession session = Session;
        int n = session.GridSize;
        Span<Color32> texels = WorkTexture.Pixels32;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
                texels[(y * n) + x] = Texel(session.Cell(x, y));
        }
        WorkTexture.Apply();
    }

    /// <summary>Redraws cells after they changed (ids y × gridSize + x), and the palette buttons whose counts they moved.</summary>
    public void ShowCells(ReadOnlySpan<int> ids)
    {
        PictureSession session = Session;
        int n = session.GridSize;
        Span<Color32> texels = WorkTexture.Pixels32;
        foreach (int id in ids)
        {
            int x = id % n, y = id / n;
            ImageCell cell = session.Cell(x, y);
            texels[id] = Texel(cell);
            Text? label = LabelAt(x, y);
            if (label is not null)
                Paint(label, x, y);
            int right = cell.originalColorId;
            if (right >= 0 && _shownLeft[right] != session.CellsLeft(right))
                StyleButton(right);
        }
        WorkTexture.Apply();
    }

    /// <summary>Gives every palette button of the open picture the finished or unfinished background and its count.</summary>
    public void CheckCompletedColor()
    {
        for (int i = 0; i < Session.Palette.Count; i++)
            StyleButton(i);
    }

    /// <summary>Scrolls the palette the least that shows the whole button of <paramref name="colour"/>.</summary>
    public void ScrollTo(int colour)
    {
        GridLayout grid = colorParent.RequireComponent<GridLayout>();
        RectTransform content = colorParent.RequireComponent<RectTransform>();
        float shown = colorParent.Transform.Parent!.GameObject.RequireComponent<RectTransform>().CanvasRect.Height;
        int row = colour / grid.Columns(content.CanvasRect.Width);
        float top = grid.PaddingTop + (row * (grid.CellSize.Y + grid.Spacing.Y));
        float bottom = top + grid.CellSize.Y;
        float offset = content.AnchoredPosition.Y;
        if (top - grid.PaddingTop < offset)
            offset = top - grid.PaddingTop;
        else if (bottom + grid.PaddingBottom > offset + shown)
            offset = bottom + grid.PaddingBottom - shown;
        content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, offset);
    }

    /// <summary>The finished or unfinished background, badge and count of the button of <paramref name="colour"/>.</summary>
    private void StyleButton(int colour)
    {
        int left = Session.CellsLeft(colour);
        bool finished = left == 0;
        _shownLeft[colour] = left;
        _tiles[colour].Texture = tileColorImages[finished ? 0 : 1];
        _badges[colour].SetActive(finished);
        _cellsLeft[colour].Value = finished ? "" : CountText(left);
    }

    private string CountText(int left)
    {
        if (left >= _countTexts.Length)
            Array.Resize(ref _countTexts, Math.Max(left + 1, 2 * _countTexts.Length));
        return _countTexts[left] ??= StoredNames.Decimal(left);
    }

    private PictureSession Session => _session ?? throw new InvalidOperationException("No picture is shown.");

    private int ButtonOffset => Math.Max(0, colorParent.Transform.ChildCount - Session.Palette.Count);

    /// <summary>
    /// The labels follow the camera once it has moved and zoomed for the frame (the zoom and the touch controller
    /// join the scene before the colouring screen). While the numbers are hidden the labels stay where they are.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_session is null || !gridParent.ActiveInHierarchy || Scene.MainCamera is not { } camera)
            return;
        CellWindow inView = CellsIn(OpenView(camera));
        if (inView != _shown)
            PlaceLabels(inView);
    }

    /// <summary>The part of the camera's view, in world units, that the bars shown over the picture leave open.</summary>
    private Rect OpenView(Camera camera)
    {
        Vector2 screen = Scene.ScreenSize;
        var open = new Rect(0, 0, screen.X, screen.Y);
        foreach (RectTransform bar in _bars)
        {
            if (bar.GameObject.ActiveInHierarchy)
                open = Uncovered(open, bar.ScreenOrWorldRect);
        }
        Vector3 min = camera.ScreenToWorldPoint(new Vector2(open.X, open.Y), 0);
        Vector3 max = camera.ScreenToWorldPoint(new Vector2(open.XMax, open.YMax), 0);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// What <paramref name="bar"/> leaves of <paramref name="open"/> (both in screen pixels): a bar across the whole
    /// width or height at one end takes that end off; a bar anywhere else leaves it whole, as the rest around it shows.
    /// </summary>
    private static Rect Uncovered(Rect open, Rect bar)
    {
        bool across = bar.X <= open.X && bar.XMax >= open.XMax, along = bar.Y <= open.Y && bar.YMax >= open.YMax;
        float x = open.X, y = open.Y, xMax = open.XMax, yMax = open.YMax;
        if (across && bar.Y <= y)
            y = MathF.Min(yMax, MathF.Max(y, bar.YMax));
        else if (across && bar.YMax >= yMax)
            yMax = MathF.Max(y, MathF.Min(yMax, bar.Y));
        else if (along && bar.X <= x)
            x = MathF.Min(xMax, MathF.Max(x, bar.XMax));
        else if (along && bar.XMax >= xMax)
            xMax = MathF.Max(x, MathF.Min(xMax, bar.X));
        return new Rect(x, y, xMax - x, yMax - y);
    }

    /// <summary>The cells whose squares overlap <paramref name="view"/>, as the scene decides what is in view.</summary>
    private CellWindow CellsIn(Rect view)
    {
        int n = Session.GridSize;
        Rect picture = gridParent.RequireComponent<RectTransform>().CanvasRect;
        int left = Math.Clamp((int)MathF.Floor(view.X - picture.X), 0, n);
        int right = Math.Clamp((int)MathF.Ceiling(view.XMax - picture.X), left, n);
        int bottom = Math.Clamp((int)MathF.Floor(view.Y - picture.Y), 0, n);
        int top = Math.Clamp((int)MathF.Ceiling(view.YMax - picture.Y), bottom, n);
        return new CellWindow(left, bottom, right - left, top - bottom);
    }

    /// <summary>Gives the cells of <paramref name="window"/> a label each, making more when the pool is short, and hides the rest.</summary>
    private void PlaceLabels(CellWindow window)
    {
        int count = window.Columns * window.Rows;
        while (_pool.Count < count)
            _pool.Add(NewLabel());
        for (int k = 0; k < _pool.Count; k++)
        {
            Text label = _pool[k];
            bool used = k < count;
            if (label.GameObject.ActiveSelf != used)
                label.GameObject.SetActive(used);
            if (!used)
                continue;
            int x = window.X + (k % window.Columns), y = window.Y + (k / window.Columns);
            label.RectTransform.AnchoredPosition = new Vector2(x, y);
            Paint(label, x, y);
        }
        _shown = window;
    }

    /// <summary>A label placed from the grid's lower left corner, one unit a cell, as cell (x, y) lies in the picture.</summary>
    private Text NewLabel()
    {
        Text label = Scene.Instantiate(textTemplate, gridParent.Transform).RequireComponent<Text>();
        RectTransform rect = label.RectTransform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        label.FontSize = _numberSize;
        return label;
    }

    /// <summary>A cell's number shows while the cell still needs colouring; transparent and finished cells show none.</summary>
    private void Paint(Text label, int x, int y)
    {
        ImageCell cell = Session.Cell(x, y);
        int r = cell.originalColorId;
        label.Value = r >= 0 && r < _numbers.Length ? _numbers[r] : "";
        label.Color = r != -1 && cell.currentColorId != r ? LabelColour : Color.Clear;
    }

    private void DropLabels()
    {
        foreach (Text label in _pool)
            Scene.Destroy(label.GameObject);
        _pool.Clear();
        _shown = default;
    }

    private Color LabelColour => textTemplate.RequireComponent<Text>().Color;

    /// <summary>
    /// A cell as drawn: none for a transparent cell, opaque when right, else its colour (grey when it has none, or
    /// one beyond the palette) faded, most see-through while it needs the selected colour and does not hold it.
    /// </summary>
    private Color32 Texel(ImageCell cell)
    {
        PictureSession session = Session;
        int r = cell.originalColorId, c = cell.currentColorId, selected = session.SelectedColour;
        if (r == -1)
            return Color32.Clear;
        byte alpha = c == r ? (byte)255 : r == selected && c != selected ? _markedAlpha : UnmarkedAlpha;
        if (c >= 0 && c < session.Palette.Count)
            return session.Palette[c] with { A = alpha };
        byte grey = Shading && r < _shades.Length ? _shades[r] : gray;
        return new Color32(grey, grey, grey, alpha);
    }

    /// <summary>A light grey as light as <paramref name="colour"/>, so an uncoloured picture still shows its light and shade.</summary>
    private static byte ShadeOf(Color colour) =>
        (byte)MathF.Round(DarkestShade + ((LightestShade - DarkestShade) * Luminance(colour)));

    private static float Luminance(Color colour) => (0.299f * colour.R) + (0.587f * colour.G) + (0.114f * colour.B);

    /// <summary>Dark digits on light colours, white ones on dark colours.</summary>
    private static Color ReadableOn(Color fill)
    {
        return Luminance(fill) > 0.6f ? new Color(0.15f, 0.15f, 0.15f) : Color.White;
    }
}
