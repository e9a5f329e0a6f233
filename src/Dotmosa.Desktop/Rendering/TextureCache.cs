using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    private static void Upload(GpuTexture gpu, Texture2D source)
    {
        bool point = source.FilterMode == FilterMode.Point;
        // A picture being coloured changes in place; a texture that holds no pixels is painted anew.
        if (point && source.HoldsPixels && gpu.Uploaded && gpu.Filter == FilterMode.Point && gpu.Texture.Width == source.Width && gpu.Texture.Height == source.Height)
        {
            Update(gpu.Texture, source);
        }
        else
        {
            Release(gpu);
            gpu.Texture = point ? LoadPoint(source) : MipChain.Load(source.Width, source.Height, level0 => Copy(source, level0));
            gpu.Uploaded = true;
            // What the library sets on a new texture; Get changes it when the draw needs otherwise.
            gpu.Wrap = TextureWrap.Repeat;
        }
        gpu.Filter = source.FilterMode;
        gpu.Version = source.Version;
    }

    /// <summary>The texture's pixels into <paramref name="into"/>, painted there when it holds none (a cover or a shape that is only drawn).</summary>
    private static void Copy(Texture2D source, Span<Color32> into)
    {
        // Both formats keep four bytes a pixel on the CPU, in the window library's RGBA order.
        if (!source.TryPaintCopy(into))
            source.Pixels32.CopyTo(into);
    }

    private static unsafe void Update(RlTexture texture, Texture2D source)
    {
        fixed (Color32* data = source.Pixels32)
            Raylib.UpdateTexture(texture, data);
    }

    private static unsafe RlTexture LoadPoint(Texture2D source)
    {
        int count = source.Width * source.Height;
        // Memory of its own, given back once the GL has its copy, so that a texture that is only drawn is never held.
        var texels = (Color32*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Color32));
        try
        {
            Copy(source, new Span<Color32>(texels, count));
            var image = new Image { Data = texels, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RlTexture texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            return texture;
        }
        finally
        {
            NativeMemory.Free(texels);
        }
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
