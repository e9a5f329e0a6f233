using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Fakes;

/// <summary>Packed texts held in memory, by resource name; it packs no textures or other bytes.</summary>
public sealed class TextResources(IReadOnlyDictionary<string, string> texts) : IResources
{
    public string? LoadText(string name) => texts.GetValueOrDefault(name);

    public Texture2D? LoadTexture(string name) => null;

    public byte[]? LoadBytes(string name) => null;

    public void UnloadUnused()
    {
    }
}
