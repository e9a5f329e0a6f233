using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Runtime.Services;

/// <summary>
/// Content packed with the app, by name: a relative path with '/' separators and without extension, such as
/// "Localization/en" or "Zembrit". Each load returns null when there is no such resource.
/// </summary>
public interface IResources
{
    /// <summary>The resource as UTF-8 text.</summary>
    string? LoadText(string name);

    /// <summary>
    /// The decoded image. Loading the same name again returns the same texture object until <see cref="UnloadUnused"/>,
    /// so a caller must copy it before writing its pixels.
    /// </summary>
    Texture2D? LoadTexture(string name);

    /// <summary>The resource's bytes; a new array on every call.</summary>
    byte[]? LoadBytes(string name);

    /// <summary>
    /// Forgets the loaded textures; holders keep theirs, and the next <see cref="LoadTexture"/> of a name decodes a new one.
    /// </summary>
    void UnloadUnused();
}
