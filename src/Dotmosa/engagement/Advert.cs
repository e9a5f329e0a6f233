using Dotmosa.Runtime.Graphics;

namespace Dotmosa.Engagement;

/// <summary>One promoted app of the promotion list.</summary>
public sealed class Advert
{
    /// <summary>Read from the list and not used.</summary>
    public int order;

    public string? package_id;

    /// <summary>The address of the app's picture.</summary>
    public string? icon;

    public string? name;

    /// <summary>The decoded picture, filled in at run time; null when none could be loaded.</summary>
    public Texture2D? texture;
}
