using Dotmosa.Common;
using Dotmosa.Input;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Graphics.Gif;

namespace Dotmosa.Engine;

/// <summary>
/// The animated replay of a finished picture: the canvas fills on the screen in the colouring order, one frame
/// per <see cref="timeDelay"/> seconds, while every frame goes into the GIF. It owns all of the replay's state.
/// </summary>
public sealed class ReplayRecorder : Component, IFrameDemand
{
    private const int ClosingFrameMilliseconds = 1000;
    private const int ReplayFramesWanted = 50;
    private const byte BackgroundAlphaLimit = 50;
    private const int ClosingFrames = 2;

    // The encoder's share of a frame, counted in parts of about 32,768 pixels each (the encoder's bands, or the
    // enlarged rows drawn in one part of the preparation), never in time, so a replay takes the same frames on every
    // machine. Measured in the replay-step benchmark: four parts stay well inside a 60 Hz frame.
    private const int PartsPerFrame = 4;
    private const int EnlargedPixelsPerPart = 1 << 15;

    public float timeDelay = 0.1f;
    public int expandedTextureSize = 512;

    private ImageWorker worker = null!;
    private FinishedPicture finished = null!;

    /// <summary>The colouring camera, which drops while the replay shows.</summary>
    private CameraZoom cameraZoom = null!;

    private GifEncoder? _gifEncoder;
    private IEnumerator<int>? _work;
    private PictureSession? _session;
    private Texture2D? _canvas;
    private Color[] _maskPixels = [];
    private int _block;
    private int _numFrameGif;
    private int _pixelQueueCount;
    private int _pixelsPerFrame;
    private float _timer;

    /// <summary>Hands the replay the colouring screen, the finished picture and the colouring camera; once, when the scene is wired.</summary>
    public void Connect(ImageWorker colouringScreen, FinishedPicture finishedPicture, CameraZoom camera)
    {
        worker = colouringScreen;
        finished = finishedPicture;
        cameraZoom = camera;
    }

    /// <summary>A GIF replay is being prepared or encoded.</summary>
    public bool IsRecording => _gifEncoder is not null || _work is not null;

    /// <summary>
    /// Prepares the replay of the open picture's colouring order: the blank canvas shows at once, and the opening
    /// frame (the finished picture) is enlarged and written over the next frames, a bounded share per frame, while
    /// the first step's <see cref="timeDelay"/> runs; the canvas then fills on the screen while the GIF is written.
    /// </summary>
    public void CreateGif()
    {
        PictureSession session = worker.Session!;
        cameraZoom.DropForReplay();

        int n = session.GridSize;
        var source = new Texture2D(n, n, TextureFormat.RGB24) { Name = "replay source" };
        Color32[] start = session.Id.IsCustom
            ? worker.WorkTexture.GetPixels32()
            : worker.App.SourceOf(session.Id)?.GetPixels32() ?? worker.WorkTexture.GetPixels32();
        for (int i = 0; i < start.Length; i++)
        {
            if (start[i].A < BackgroundAlphaLimit)
                start[i] = Color32.White;
        }
        source.SetPixels32(start);
        source.Apply();
        PendingEnlargement opening = Enlargement.Start(source, expandedTextureSize, finished.CurrentMask, worker.alphaEdge);
        EnlargedPicture blank = Enlargement.Blank(n, n, expandedTextureSize, finished.CurrentMask);
        _canvas = blank.Texture;
        _maskPixels = blank.Mask.GetPixels();
        // Kept from here: a gallery save during the replay makes a bigger enlargement.
        _block = blank.Block;
        _session = session;
        worker.ShowOnPicture(_canvas);

        string path = StoredNames.ReplayGif(Services.DataDirectory, session.Id.Collection, session.Id.Picture);
        _work = WriteOpening(opening, path).GetEnumerator();
        _pixelQueueCount = session.Record.coloringQueue.Count;
        _numFrameGif = 0;
        _timer = 0;
        _pixelsPerFrame = _pixelQueueCount < ReplayFramesWanted ? 1 : _pixelQueueCount / ReplayFramesWanted;
    }

    /// <summary>Abandons a running replay and deletes its partial file.</summary>
    public void StopEncoding()
    {
        if (IsRecording)
            CancelReplay();
    }

    /// <summary>A replay in progress steps and encodes every frame.</summary>
    public float SecondsUntilNeeded => _canvas is null ? float.PositiveInfinity : 0;

    /// <summary>
    /// Goes on with the encoder's work in hand, a bounded share per frame; with none in hand, one replay step per
    /// <see cref="timeDelay"/>: the next cells are drawn onto the canvas, which the encoder then takes as a frame.
    /// </summary>
    protected override void Update()
    {
        if (_canvas is null)
            return;
        _timer += Scene.Time.DeltaTime;
        if (_work is not null && !TryEncode(Work))
            return;
        // The closing work ends the replay: nothing is left to step.
        if (_work is not null || _canvas is null || _timer <= timeDelay)
            return;
        _timer = 0;
        if (_numFrameGif < _pixelQueueCount)
        {
            DrawReplayCells();
            _numFrameGif += _pixelsPerFrame;
            _canvas.Apply();
            _work = WriteFrame().GetEnumerator();
        }
        else
        {
            _canvas.Apply();
            _work = WriteClosing().GetEnumerator();
        }
        TryEncode(Work);
    }

    /// <summary>This frame's share of the work in hand: <see cref="PartsPerFrame"/> parts, or fewer when the work ends.</summary>
    private void Work()
    {
        for (int part = 0; part < PartsPerFrame && _work is not null; part++)
        {
            if (!_work.MoveNext())
            {
                _work.Dispose();
                _work = null;
            }
        }
    }

    // The opening frame in parts: the finished picture enlarged a band at a time, then handed to the encoder.
    private IEnumerable<int> WriteOpening(PendingEnlargement opening, string path)
    {
        int rowsPerPart = Math.Max(1, EnlargedPixelsPerPart / opening.Picture.Texture.Width);
        while (!opening.DrawRows(rowsPerPart))
            yield return 0;
        _gifEncoder = new GifEncoder(path) { KeptColours = [Color32.White] };
        _gifEncoder.SetDelay((int)(timeDelay * 1000));
        yield return 0;
        foreach (int rows in _gifEncoder.AddFrameInParts(opening.Picture.Texture))
            yield return rows;
    }

    // The canvas as it now is, as the next frame; it stays unchanged until the next step, after this work.
    private IEnumerable<int> WriteFrame() => _gifEncoder!.AddFrameInParts(_canvas!);

    // The completed canvas twice, held a second each, then the trailer; the GIF share is ready.
    private IEnumerable<int> WriteClosing()
    {
        GifEncoder encoder = _gifEncoder!;
        encoder.SetDelay(ClosingFrameMilliseconds);
        for (int i = 0; i < ClosingFrames; i++)
        {
            foreach (int rows in encoder.AddFrameInParts(_canvas!))
                yield return rows;
        }
        encoder.Finish();
        _gifEncoder = null;
        _canvas = null;
        _session = null;
        worker.App.ReplayWritten();
    }

    private void DrawReplayCells()
    {
        PictureSession session = _session!;
        int s = _block, n = session.GridSize;
        Span<Color32> canvas = _canvas!.Pixels32;
        int canvasWidth = _canvas.Width;
        for (int i = 0; i < _pixelsPerFrame; i++)
        {
            int k = _numFrameGif + i;
            if (k >= _pixelQueueCount)
                continue;
            PixelChange e = session.Record.coloringQueue[k];
            if (e.color2 < 0 || e.color2 >= session.Palette.Count)
                continue;
            Color32 c = session.Palette[e.color2];
            int x0 = e.id % n * s, y0 = e.id / n * s;
            for (int by = 0; by < s; by++)
            {
                int row = ((y0 + by) * canvasWidth) + x0;
                for (int bx = 0; bx < s; bx++)
                    canvas[row + bx] = _maskPixels[bx + (s * by)].A == 1 ? c : Color32.White;
            }
        }
    }

    /// <summary>Runs encoder work; a write the disk refuses abandons the replay (the partial file is removed) and tells the player.</summary>
    private bool TryEncode(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Services.Log.Error("GifError " + e.Message);
            CancelReplay();
            worker.App.ShowMessage(Services.Localization.Get(LocalizationKeys.ExportFailedIn(Services.DataDirectory)));
            return false;
        }
    }

    private void CancelReplay()
    {
        try
        {
            _gifEncoder?.Cancel();
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Services.Log.Error("GifError " + e.Message);
        }
        _work?.Dispose();
        _work = null;
        _gifEncoder = null;
        _canvas = null;
        _session = null;
    }
}
