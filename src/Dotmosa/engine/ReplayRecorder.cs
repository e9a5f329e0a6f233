using System.Diagnostics;
using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Graphics.Gif;
using Dotmosa.Runtime.Rendering;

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

    // The encoder's share of a frame, well inside a 60 Hz frame beside the rest of the game's work (a part may run
    // over it by its own length, about a millisecond), and the enlarged rows drawn in one part of the preparation.
    private static readonly TimeSpan WorkPerFrame = TimeSpan.FromMilliseconds(3);
    private const int EnlargedRowsPerPart = 32;

    public ImageWorker worker = null!;
    public Controls controls = null!;
    public FinishedPicture finished = null!;
    public float timeDelay = 0.1f;
    public int expandedTextureSize = 512;

    /// <summary>
    /// How far the camera drops while the replay shows, as a fraction of its size, so that the picture sits between
    /// the top bar and the sharing panel at every grid size (a scene value).
    /// </summary>
    public float replayCameraDrop;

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
        Camera? camera = Scene.MainCamera;
        camera?.Transform.Position = new Vector3(0, -replayCameraDrop * camera.OrthographicSize, 0);

        int n = session.GridSize;
        var source = new Texture2D(n, n, TextureFormat.RGB24) { Name = "replay source" };
        Color32[] start = session.Id.IsCustom
            ? worker.WorkTexture.GetPixels32()
            : controls.GetImageOriginalTexture(session.Id.Collection, session.Id.Picture)?.GetPixels32() ?? worker.WorkTexture.GetPixels32();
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

    /// <summary>Parts of the work in hand until this frame's share of time is spent or the work is done.</summary>
    private void Work()
    {
        long begun = Stopwatch.GetTimestamp();
        while (_work is not null && Stopwatch.GetElapsedTime(begun) < WorkPerFrame)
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
        while (!opening.DrawRows(EnlargedRowsPerPart))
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
        controls.EnableShareButtons();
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Services.Log.Error("GifError " + e.Message);
            CancelReplay();
            controls.ShowMessage(Services.Localization.Get(LocalizationKeys.ExportFailed));
            return false;
        }
    }

    private void CancelReplay()
    {
        try
        {
            _gifEncoder?.Cancel();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
