using System.Numerics;
using System.Runtime.InteropServices;
using Dotmosa.Common;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Rendering;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engine;

/// <summary>
/// The colouring screen's entry point: activating its object opens the picture the opener chose, deactivating
/// closes it. The open picture's state lives in its <see cref="PictureSession"/>; what is shown in the colouring
/// view, the finished picture and the replay recorder. Progress is saved within
/// <see cref="AutosaveSeconds"/> of a change and at the end of every stroke, so a crash loses at most that: the
/// record is copied on the frame and the copy written on a worker, while the player goes on.
/// </summary>
public sealed class ImageWorker : Component, IFrameDemand
{
    /// <summary>The longest a change waits in memory before it is written.</summary>
    public const float AutosaveSeconds = 2;

    /// <summary>Logged once each save of the open picture is written: after every stroke that changed a cell, and by the autosave.</summary>
    public const string SavedLogLine = "receivedImage 6";

    public int eps;
    public byte alphaEdge;
    private IAppFlow _app = null!;
    private ColouringView view = null!;
    private FinishedPicture finished = null!;
    private ReplayRecorder replay = null!;

    /// <summary>The colouring camera, which fits each picture as it opens and rests when it closes.</summary>
    private CameraZoom cameraZoom = null!;
    private GameObject quadTemplate = null!;
    private MeshRenderer meshRenderer = null!;
    private MeshRenderer gridFrames = null!;
    private Celebration _celebration = null!;
    private ColouringSounds _sounds = null!;
    private PictureSession? _session;

    /// <summary>The copy of the open record that saves write; made whole at each opening, so a save copies only changes.</summary>
    private RecordCopy? _copy;
    private GameObject? _imageForColoring;
    private (PictureId Id, ImageInfo? Stored) _opening;

    /// <summary>Seconds left before unsaved changes are written, or null when everything is saved.</summary>
    private float? _saveDue;

    /// <summary>The cell of the last colouring call; a new stroke forgets it, so the cell it starts on is painted.</summary>
    private (int X, int Y)? _lastCell;

    /// <summary>The open picture, or null while the screen is closed.</summary>
    public PictureSession? Session => _session;

    /// <summary>A picture is open and not finished, so taps colour it.</summary>
    public bool CanTap => _session is { IsFinished: false };

    /// <summary>A picture is on the screen (opened and not closed), so there is a record worth saving.</summary>
    public bool IsPictureOpen => _session is not null;

    public int GridSize => _session?.GridSize ?? 0;

    public bool IsPicking => _session?.PickerMode ?? false;

    public bool IsFilling => _session?.FillMode ?? false;

    /// <summary>Undo took back a step that redo can make again.</summary>
    public bool CanRedo => _session?.CanRedo ?? false;

    public Texture2D WorkTexture => view.WorkTexture;

    /// <summary>The app flow, for the colouring screen's other components.</summary>
    internal IAppFlow App => _app;

    private ProgressStore Store => _app.Store;

    /// <summary>
    /// Hands the colouring screen the app flow it reports to and its parts; once, when the scene is wired. The quad
    /// template is copied for each picture; the preview and the cell frames are scaled to it.
    /// </summary>
    public void Connect(IAppFlow app, ColouringView colouringView, FinishedPicture finishedPicture, ReplayRecorder replayRecorder,
        CameraZoom camera, GameObject pictureQuad, MeshRenderer preview, MeshRenderer cellFrames)
    {
        _app = app;
        view = colouringView;
        finished = finishedPicture;
        replay = replayRecorder;
        cameraZoom = camera;
        quadTemplate = pictureQuad;
        meshRenderer = preview;
        gridFrames = cellFrames;
    }

    /// <summary>Hands the screen the sounds of colouring and the confetti that greets a finished colour and a finished picture; once, when the scene is wired.</summary>
    public void Connect(ColouringSounds sounds, Celebration celebration)
    {
        _sounds = sounds;
        _celebration = celebration;
    }

    /// <summary>
    /// Chooses the picture that the next activation opens: continued from <paramref name="stored"/>, or begun anew
    /// when it is null (a custom picture's file is read either way, being its only source).
    /// </summary>
    public void OpenImage(PictureId id, ImageInfo? stored) => _opening = (id, stored);

    /// <summary>
    /// Copies the open picture's record, when it holds a change not yet written, and has a worker write the copy; the
    /// old file stays whole until the new one is complete. While the previous copy is still being written, the save is
    /// made in the next frame instead. A picture begun anew writes nothing before its first change, so leaving it
    /// keeps the progress it replaced.
    /// </summary>
    public void SaveImage()
    {
        if (_session is null || _saveDue is null)
            return;
        if (Store.IsWriting)
        {
            _saveDue = 0;
            return;
        }
        _saveDue = null;
        _copy!.Update();
        Store.SaveInBackground(_session.Id, _copy, WriteEnded);
    }

    /// <summary>
    /// A stroke begins: its first cell is painted even when the last tap or stroke ended on it, and what it paints
    /// is one step for undo. Whether it keeps right cells is read now, so a change of the setting holds at once.
    /// </summary>
    public void StrokeStarted()
    {
        _lastCell = null;
        if (_session is null)
            return;
        _session.KeepRightCells = Services.Preferences.GetInt(StoredNames.KeepRightCellsKey, 1) != 0;
        _session.BeginStroke();
    }

    /// <summary>A stroke ended: what it changed is written now rather than in up to two seconds.</summary>
    public void StrokeEnded()
    {
        _session?.EndStroke();
        if (_saveDue is not null)
            SaveImage();
    }

    /// <summary>A new texture from a PNG or JPEG file, or null when the file is missing or not an image.</summary>
    public Texture2D? LoadPNG(string filePath) =>
        ImageCodec.LoadFile(filePath, (int)ImageCodec.MaxFileBytes, problem => Services.Log.Error("LoadPNG " + filePath + ": " + problem));

    /// <summary>
    /// Colours or clears the cell under a world position. A tap on a cell that already holds the selected colour
    /// clears it, or with the fill tool on fills the cells of its number around it; a drag paints and acts once per
    /// cell it enters.
    /// </summary>
    public void ColorPixelInPosition(Vector3 pos, bool isTap)
    {
        if (_session is null)
            return;
        // Half the picture exactly: a whole half would put every cell of an odd-sized picture half a cell off.
        float half = _session.GridSize / 2f;
        int x = CellCoordinate(pos.X, half);
        int y = CellCoordinate(pos.Y, half);
        if (!isTap && _lastCell == (x, y))
            return;
        _lastCell = (x, y);
        if (isTap && _session.FillMode && !_session.PickerMode)
        {
            Coloured(CollectionsMarshal.AsSpan(_session.Fill(x, y)));
            return;
        }
        switch (_session.Colour(x, y, isTap))
        {
            case CellAction.Changed:
                Coloured([(y * _session.GridSize) + x]);
                break;
            case CellAction.Picked:
                view.ToggleOn(_session.SelectedColour);
                break;
        }
    }

    /// <summary>Palette toggles report here; an "on" takes the selected colour and re-marks its cells.</summary>
    public void ChangeColor(bool isOn)
    {
        if (!isOn || _session is null)
            return;
        _session.Select(view.ToggledColour());
        view.MarkSelectedColour();
    }

    /// <summary>Selects palette colour <paramref name="colour"/> as its button would, and scrolls the palette to it; an id outside the palette does nothing.</summary>
    public void SelectColour(int colour)
    {
        if (!CanTap || colour < 0 || colour >= _session!.Palette.Count)
            return;
        view.ToggleOn(colour);
        view.ScrollTo(colour);
    }

    /// <summary>The colour <paramref name="step"/> places on from the selected one, round the palette's ends.</summary>
    public void StepColour(int step)
    {
        if (!CanTap)
            return;
        int count = _session!.Palette.Count;
        SelectColour((((_session.SelectedColour + step) % count) + count) % count);
    }

    public void SelectorClicked()
    {
        if (_session is not null)
            _session.PickerMode = !_session.PickerMode;
    }

    /// <summary>Turns the fill tool on or off: while on, a tap fills instead of colouring one cell.</summary>
    public void FillClicked()
    {
        if (CanTap)
            _session!.FillMode = !_session.FillMode;
    }

    /// <summary>Takes back the last tap, stroke or fill, as far back as the colouring order goes.</summary>
    public void Undo() => Show(IdsOf(_session?.Undo()));

    /// <summary>Makes again what undo took back, until the next change; it joins the colouring order as a change does.</summary>
    public void Redo() => Show(IdsOf(_session?.Redo()));

    public void CheckCompletedColor()
    {
        if (_session is not null)
            view.CheckCompletedColor();
    }

    /// <summary>When every cell is right, and only the first time: hides the palette, saves, and starts the completion.</summary>
    public void CompareImages()
    {
        if (_session is null || !_session.TryFinish())
            return;
        view.HidePalette();
        SaveImage();
        finished.StartCompletion();
    }

    /// <summary>Writes the share PNG of the finished picture on a worker; <paramref name="written"/> is told whether the disk took it.</summary>
    public void SaveImageSharing(Action<bool> written) => finished.SaveImageSharing(written);

    public void SaveImageToGallery() => finished.SaveImageToGallery();

    /// <summary>Redraws the finished picture through the overlay switched on.</summary>
    public void ChangeMask(bool isOn) => finished.ChangeMask(isOn);

    /// <summary>Starts the replay of the finished picture and its GIF.</summary>
    public void CreateGif() => replay.CreateGif();

    /// <summary>Abandons a running replay and deletes its partial file.</summary>
    public void StopEncoding() => replay.StopEncoding();

    /// <summary>Shows <paramref name="texture"/> on the picture quad, through a copy of the quad's material.</summary>
    public void ShowOnPicture(Texture2D texture)
    {
        if (_imageForColoring is null)
            return;
        _imageForColoring.RequireComponent<MeshRenderer>().Material = new Material(quadTemplate.RequireComponent<MeshRenderer>().Material!)
        {
            BlendMode = BlendMode.Alpha,
            MainTexture = texture,
        };
    }

    protected override void OnEnable() => ScreenOpened();

    protected override void OnDisable() => ScreenClosed();

    /// <summary>Progress is stored whenever the app goes to the background or comes back, and is on the disk before it goes.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        SaveAtOnce();
        Store.WaitForWrites();
    }

    /// <summary>A change not yet written is written before the app ends, and the app waits for it.</summary>
    protected override void OnApplicationQuit()
    {
        StopEncoding();
        if (_saveDue is not null)
            SaveAtOnce();
        Store.WaitForWrites();
    }

    /// <summary>Unsaved changes are written when their wait runs out, and a write is told how it went when it ends, input or not.</summary>
    public float SecondsUntilNeeded => Store.HasWritesToReport ? 0 : _saveDue ?? float.PositiveInfinity;

    protected override void Update()
    {
        Store.ReportFinishedWrites();
        if (_saveDue is null)
            return;
        _saveDue -= Scene.Time.DeltaTime;
        if (_saveDue <= 0)
            SaveImage();
    }

    /// <summary>Builds the screen for the chosen picture. One that cannot be opened closes the screen again with a message.</summary>
    public void ScreenOpened()
    {
        finished.ResetOverlays();
        PictureSession? session = OpenSession();
        if (session is null)
            return;
        _session = session;
        _copy = new RecordCopy(session.Record);
        _saveDue = null;
        _sounds.ReadSetting();
        int n = session.GridSize;

        view.Show(session, ChangeColor);

        var size = new Vector3(n, n, 1);
        meshRenderer.Transform.LocalScale = size;
        gridFrames.Material!.MainTextureScale = new Vector2(n, n);
        gridFrames.Transform.LocalScale = size;
        Transform.GetChild(0).GameObject.RequireComponent<RectTransform>().SizeDelta = new Vector2(n, n);
        quadTemplate.Transform.LocalScale = new Vector3(n, n, n);
        _imageForColoring = Scene.Instantiate(quadTemplate, Transform);
        _imageForColoring.Transform.Position = new Vector3(0, 0, 1);
        ShowOnPicture(view.WorkTexture);
        meshRenderer.GameObject.SetActive(false);

        cameraZoom.Fit(n);

        ChangeColor(true);
        // A picture finished before goes straight to its finished screen, with no praise and nothing to save.
        if (session.TryFinish())
        {
            view.HidePalette();
            finished.ShowFinishedAtOnce();
        }
        CheckCompletedColor();
    }

    /// <summary>Closes the picture; a change not yet written is written first and a running replay abandoned, whoever closes the screen.</summary>
    public void ScreenClosed()
    {
        if (_saveDue is not null)
            SaveAtOnce();
        finished.StopCompletion();
        StopEncoding();
        if (_imageForColoring is not null)
            Scene.Destroy(_imageForColoring);
        _imageForColoring = null;
        cameraZoom.Rest();
        view.Close();
        _session = null;
        _copy = null;
        _saveDue = null;
    }

    /// <summary>Saves in this frame, after the write of the previous copy has ended.</summary>
    private void SaveAtOnce()
    {
        if (Store.IsWriting)
            Store.WaitForWrites();
        SaveImage();
    }

    private void WriteEnded(bool saved)
    {
        if (saved)
            Services.Log.Info(SavedLogLine);
        else
            _app.ShowMessage(Services.Localization.Get(LocalizationKeys.SaveFailedIn(Services.DataDirectory)));
    }

    /// <summary>Shows the cells that changed and, when there were any, saves soon and checks for completion.</summary>
    private void Show(ReadOnlySpan<int> changedIds)
    {
        if (changedIds.IsEmpty)
            return;
        view.ShowCells(changedIds);
        Changed();
    }

    /// <summary>The player coloured these cells: shown, saved soon, checked for completion, and greeted by a sound, and confetti for what they finished.</summary>
    private void Coloured(ReadOnlySpan<int> ids)
    {
        if (ids.IsEmpty)
            return;
        Show(ids);
        string sound = ColouringSounds.For(_session!, ids);
        _sounds.Play(sound);
        if (sound == StoredNames.PictureFinishedSound)
            _celebration.PictureFinished();
        else if (sound == StoredNames.ColourFinishedSound)
            _celebration.ColourFinished();
    }

    private static int[] IdsOf(IReadOnlyList<PixelChange>? changes)
    {
        int[] ids = new int[changes?.Count ?? 0];
        for (int i = 0; i < ids.Length; i++)
            ids[i] = changes![i].id;
        return ids;
    }

    private void Changed()
    {
        _saveDue ??= AutosaveSeconds;
        CompareImages();
    }

    /// <summary>
    /// The session of the chosen picture: its source numbered, and the stored record when it fits (same size,
    /// right colours in the palette), else a fresh one. Null, after the player was told, when it cannot open.
    /// </summary>
    private PictureSession? OpenSession()
    {
        (PictureId id, ImageInfo? stored) = _opening;
        if (id.IsCustom)
            stored ??= Store.Load(id);
        Texture2D? source = id.IsCustom ? BegunPicture.Of(stored) : _app.SourceOf(id);
        if (source is null)
        {
            _app.PictureCouldNotOpen();
            return null;
        }
        Numbering numbering = NumberingOf(source);
        if (!id.IsCustom && stored is not null && !numbering.Numbers(stored)
            && BegunPicture.Of(stored) is { } begun && NumberingOf(begun) is var own && own.Numbers(stored))
        {
            // An update redrew the packed picture after the player began it: the record still holds the picture as
            // it was begun, and the player goes on with that one; kept in the data directory, the list, the replay
            // and the share show it too.
            Services.Log.Info("Picture redrawn since it was begun, kept as begun: " + Store.PathOf(id));
            _app.KeepBegunPicture(id, begun);
            source = begun;
            numbering = own;
        }
        int n = source.Width;
        bool continued = _opening.Stored is not null;
        if (continued && !Fits(stored!, n, numbering.Palette.Count))
        {
            Services.Log.Error("LoadError the stored record does not fit picture " + Store.PathOf(id));
            if (!_app.ProgressUnreadable(id))
                return null;
            continued = false;
        }
        return new PictureSession(id, continued ? stored! : numbering.FreshRecord(n), numbering.Palette);
    }

    private Numbering NumberingOf(Texture2D source)
    {
        Color32[] pixels = source.GetPixels32();
        return PictureNumbering.Number(pixels, (int)Math.Sqrt(pixels.Length), eps, alphaEdge);
    }

    /// <summary>A record that could be finished: the picture's size, every right colour a palette colour.</summary>
    private static bool Fits(ImageInfo record, int gridSize, int paletteSize) =>
        record.cells.Length == gridSize && Array.TrueForAll(record.cells, row => Array.TrueForAll(row, cell => cell.originalColorId < paletteSize));

    /// <summary>Column or row under a world coordinate, the picture centred on the origin at one unit per cell; negative off the low edge.</summary>
    private static int CellCoordinate(float world, float half)
    {
        float f = world + half;
        if (f < 0)
            f -= 1;
        return (int)f;
    }
}
