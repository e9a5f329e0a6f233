using System.Numerics;
using Dotmosa.Common;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Graphics.Gif;
using Dotmosa.Runtime.Rendering;

namespace Dotmosa.Engine;

public sealed partial class ImageWorker
{
    private const int ClosingFrameMilliseconds = 1000;
    private const int ReplayFramesWanted = 50;
    private const byte BackgroundAlphaLimit = 50;

    /// <summary>
    /// How far the camera drops while the replay shows, as a fraction of its size, so that the picture sits between
    /// the top bar and the sharing panel at every grid size (a scene value).
    /// </summary>
    public float replayCameraDrop;

    private GifEncoder? gifEncoder;

    /// <summary>The canvas's block size, kept from the preparation: a gallery save during the replay makes a bigger enlargement.</summary>
    private int replayBlock;

    /// <summary>
    /// Prepares the replay of the colouring order and writes its opening frame (the finished picture); the canvas
    /// then fills one frame per <see cref="timeDelay"/> seconds on the screen while the GIF is written.
    /// </summary>
    public void CreateGif()
    {
        Camera? camera = Scene.MainCamera;
        if (camera is not null)
            camera.Transform.Position = new Vector3(0, -replayCameraDrop * camera.OrthographicSize, 0);

        tex2d = new Texture2D(gridSize, gridSize, TextureFormat.RGB24) { Name = "replay source" };
        Color32[] start = controls.currentCollection == -1
            ? textureWork.GetPixels32()
            : controls.GetImageOriginalTexture(controls.currentCollection, controls.currentImage)?.GetPixels32() ?? textureWork.GetPixels32();
        for (int i = 0; i < start.Length; i++)
        {
            if (start[i].A < BackgroundAlphaLimit)
                start[i] = Color32.White;
        }
        tex2d.SetPixels32(start);
        tex2d.Apply();

        var material = new Material(quadTemplate.RequireComponent<MeshRenderer>().Material!) { BlendMode = BlendMode.Alpha, MainTexture = tex2d };
        creatingGif = true;
        imageForColoring?.RequireComponent<MeshRenderer>().Material = material;

        Texture2D opening = ExpandTexture(tex2d, expandedTextureSize, currentMaskNum);
        tex2d.Fill(Color32.White);
        tex2d.FilterMode = FilterMode.Point;
        tex2d.Apply();
        tempTexture = ExpandTexture(tex2d, expandedTextureSize, currentMaskNum);
        maskPixels = imageMask!.GetPixels();
        replayBlock = scale1;
        material.MainTexture = tempTexture;

        string path = StoredNames.ReplayGif(DataDirectory, currentCollection, currentImageNumber);
        if (!TryEncode(() =>
            {
                gifEncoder = new GifEncoder(path) { KeptColours = [Color32.White] };
                gifEncoder.SetDelay((int)(timeDelay * 1000));
                gifEncoder.AddFrame(opening);
            }))
        {
            return;
        }

        pixelQueueCount = imageInfo.coloringQueue.Count;
        numFrameGif = 0;
        timer = 0;
        pixelsPerFrame = pixelQueueCount < ReplayFramesWanted ? 1 : pixelQueueCount / ReplayFramesWanted;
    }

    /// <summary>Abandons a running replay and deletes its partial file.</summary>
    public void StopEncoding()
    {
        if (creatingGif)
            CancelReplay();
    }

    /// <summary>One replay step per <see cref="timeDelay"/>: the next cells are drawn onto the canvas and the canvas becomes a frame.</summary>
    private void StepReplay()
    {
        if (!creatingGif || tempTexture is null)
            return;
        timer += Scene.Time.DeltaTime;
        if (timer <= timeDelay)
            return;
        if (numFrameGif < pixelQueueCount)
        {
            DrawReplayCells();
            tempTexture.Apply();
            if (TryEncode(() => gifEncoder!.AddFrame(tempTexture)))
                numFrameGif += pixelsPerFrame;
        }
        else
        {
            tempTexture.Apply();
            if (TryEncode(() =>
                {
                    gifEncoder!.SetDelay(ClosingFrameMilliseconds);
                    gifEncoder.AddFrame(tempTexture);
                    gifEncoder.AddFrame(tempTexture);
                    gifEncoder.Finish();
                }))
            {
                gifEncoder = null;
                creatingGif = false;
                controls.EnableShareButtons();
            }
        }
        timer = 0;
    }

    private void DrawReplayCells()
    {
        int s = replayBlock;
        Span<Color32> canvas = tempTexture!.Pixels32;
        int canvasWidth = tempTexture.Width;
        for (int i = 0; i < pixelsPerFrame; i++)
        {
            int k = numFrameGif + i;
            if (k >= pixelQueueCount)
                continue;
            PixelChange e = imageInfo.coloringQueue[k];
            if (e.color2 < 0 || e.color2 >= colors.Count)
                continue;
            Color32 c = colors[e.color2];
            int x0 = e.id % gridSize * s, y0 = e.id / gridSize * s;
            for (int by = 0; by < s; by++)
            {
                int row = ((y0 + by) * canvasWidth) + x0;
                for (int bx = 0; bx < s; bx++)
                    canvas[row + bx] = maskPixels![bx + (s * by)].A == 1 ? c : Color32.White;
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
            gifEncoder?.Cancel();
        }
        catch (IOException e)
        {
            Services.Log.Error("GifError " + e.Message);
        }
        gifEncoder = null;
        creatingGif = false;
    }
}
