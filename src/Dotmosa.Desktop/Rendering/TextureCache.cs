using System.Runtime.CompilerServices;
using Dotmosa.Runtime.Graphics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Dotmosa.Runtime.Graphics.Texture2D;

namespace Dotmosa.Desktop.Rendering;

/// <summary>
/// The GPU copies of the scene's textures. A texture is uploaded when first drawn and again when its version
/// changes; its copy is released once the texture has been collected or has not been drawn for a while.
/// Bilinear textures get mipmaps, so that a pattern tiled many times over a quad stays smooth when zoomed out; a
/// change to one uploads it whole again, chain and all (they are small and change rarely).
/// Window thread only.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;
    private const int FramesBetweenSweeps = 120;

    private readonly ConditionalWeakTable<Texture2D, GpuTexture> _bySource = [];
    private readonly List<GpuTexture> _uploaded = [];
    private long _frame;

    /// <summary>The GPU copy of <paramref name="source"/> as it is now, set to repeat when <paramref name="repeat"/>.</summary>
    public RlTexture Get(Texture2D source, bool repeat)
    {
        if (!_bySource.TryGetValue(source, out GpuTexture? gpu))
        {
            gpu = new GpuTexture(new WeakReference<Texture2D>(source));
            _bySource.Add(source, gpu);
            _uploaded.Add(gpu);
        }
        if (!gpu.Uploaded || gpu.Version != source.Version || gpu.Filter != source.FilterMode)
            Upload(gpu, source);
        TextureWrap wrap = repeat ? TextureWrap.Repeat : TextureWrap.Clamp;
        if (gpu.Wrap != wrap)
        {
            Raylib.SetTextureWrap(gpu.Texture, wrap);
            gpu.Wrap = wrap;
        }
        gpu.LastDrawn = _frame;
        return gpu.Texture;
    }

    /// <summary>Counts the frame, and now and then releases the copies that are no longer needed.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % FramesBetweenSweeps != 0)
            return;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            GpuTexture gpu = _uploaded[i];
            bool alive = gpu.Source.TryGetTarget(out Texture2D? source);
            if (alive && _frame - gpu.LastDrawn < UnusedFramesBeforeRelease)
                continue;
            if (alive)
                _bySource.Remove(source!);
            Release(gpu);
            _uploaded.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (GpuTexture gpu in _uploaded)
            Release(gpu);
        _uploaded.Clear();
        _bySource.Clear();
    }

    private static unsafe void Upload(GpuTexture gpu, Texture2D source)
    {
        // Both formats keep four bytes a pixel on the CPU, in the window library's RGBA order.
        ReadOnlySpan<Color32> pixels = source.Pixels32;
        bool point = source.FilterMode == FilterMode.Point;
        if (point && gpu.Uploaded && gpu.Filter == FilterMode.Point && gpu.Texture.Width == source.Width && gpu.Texture.Height == source.Height)
        {
            fixed (Color32* data = pixels)
                Raylib.UpdateTexture(gpu.Texture, data);
        }
        else
        {
            Release(gpu);
            gpu.Texture = point ? LoadPoint(pixels, source.Width, source.Height) : MipChain.Load(pixels, source.Width, source.Height);
            gpu.Uploaded = true;
            // What the library sets on a new texture; Get changes it when the draw needs otherwise.
            gpu.Wrap = TextureWrap.Repeat;
        }
        gpu.Filter = source.FilterMode;
        gpu.Version = source.Version;
    }

    private static unsafe RlTexture LoadPoint(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        RlTexture texture;
        fixed (Color32* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return texture;
    }

    private static void Release(GpuTexture gpu)
    {
        if (!gpu.Uploaded)
            return;
        Raylib.UnloadTexture(gpu.Texture);
        gpu.Uploaded = false;
    }

    private sealed class GpuTexture(WeakReference<Texture2D> source)
    {
        public WeakReference<Texture2D> Source { get; } = source;

        public RlTexture Texture;
        public bool Uploaded;
        public int Version;
        public FilterMode Filter;
        public TextureWrap Wrap;
        public long LastDrawn;
    }
}
