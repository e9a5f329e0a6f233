using System.Reflection;
using System.Text;
using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// Resources embedded in an assembly under the logical name prefix + relative path with its extension, as the game
/// project embeds its Resources folder ("Dotmosa.Resources/Localization/en.json"). A name is found with the
/// extensions of its kind, in order: textures .png, .jpg, .jpeg; texts .json, .txt; bytes any of these; then the name
/// exactly as given. Names are case-sensitive. Main thread only.
/// </summary>
public sealed class EmbeddedResources : IResources
{
    private static readonly string[] TextureExtensions = [".png", ".jpg", ".jpeg", ""];
    private static readonly string[] TextExtensions = [".json", ".txt", ""];
    private static readonly string[] AnyExtensions = [".png", ".jpg", ".jpeg", ".json", ".txt", ""];

    private readonly Assembly _assembly;
    private readonly string _prefix;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public EmbeddedResources(Assembly assembly, string prefix)
    {
        _assembly = assembly;
        _prefix = prefix;
    }

    /// <exception cref="ArgumentException">The name is rooted or has a ".." segment.</exception>
    public unsafe string? LoadText(string name)
    {
        using Stream? stream = Open(name, TextExtensions);
        if (stream is null)
        {
            return null;
        }
        string text = stream is UnmanagedMemoryStream packed
            ? Encoding.UTF8.GetString(packed.PositionPointer, checked((int)packed.Length))
            : Encoding.UTF8.GetString(ReadAll(stream));
        return text.TrimStart('\uFEFF');
    }

    /// <exception cref="ArgumentException">The name is rooted or has a ".." segment.</exception>
    /// <exception cref="ImageDecodeException">The packed file is not a PNG or JPEG image.</exception>
    public unsafe Texture2D? LoadTexture(string name)
    {
        if (_textures.TryGetValue(name, out Texture2D? cached))
        {
            return cached;
        }
        using Stream? stream = Open(name, TextureExtensions);
        if (stream is null)
        {
            return null;
        }
        // The assembly's image holds the bytes for the whole run: decoded from there, when first drawn, nothing is copied.
        Texture2D texture = stream is UnmanagedMemoryStream packed
            ? ImageCodec.DecodeWhenNeeded(packed.PositionPointer, checked((int)packed.Length))
            : ImageCodec.Decode(ReadAll(stream));
        texture.Name = name;
        _textures[name] = texture;
        return texture;
    }

    /// <exception cref="ArgumentException">The name is rooted or has a ".." segment.</exception>
    public byte[]? LoadBytes(string name) => Read(name, AnyExtensions);

    public void UnloadUnused() => _textures.Clear();

    private byte[]? Read(string name, string[] extensions)
    {
        using Stream? stream = Open(name, extensions);
        return stream is null ? null : ReadAll(stream);
    }

    private Stream? Open(string name, string[] extensions)
    {
        RequireContainedName(name);
        foreach (string extension in extensions)
        {
            if (_assembly.GetManifestResourceStream(_prefix + name + extension) is { } stream)
            {
                return stream;
            }
        }
        return null;
    }

    private static byte[] ReadAll(Stream stream)
    {
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // Names come from content files; one that climbs out of the resource tree is a broken file, not a missing resource.
    private static void RequireContainedName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name[0] is '/' or '\\' || Path.IsPathRooted(name) || name.Split('/', '\\').Contains(".."))
        {
            throw new ArgumentException($"resource name \"{name}\" leaves the resources", nameof(name));
        }
    }
}
