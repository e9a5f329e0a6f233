using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Fakes;

/// <summary>Packed textures held in memory, by resource name; it packs no texts or other bytes.</summary>
public sealed class TextureResources(IReadOnlyDictionary<string, Texture2D> textures) : IResources
{
    public string? LoadText(string name) => null;

    public Texture2D? LoadTexture(string name) => textures.GetValueOrDefault(name);

    public byte[]? LoadBytes(string name) => null;

    public void UnloadUnused()
    {
    }
}
