namespace Dotmosa.Runtime.Core;

/// <summary>
/// A component that has a place in the world (a renderer, a text on a world canvas). The scene tells the other
/// components of its object when it comes into the main camera's view and when it leaves it.
/// </summary>
public interface IVisibilitySource
{
    /// <summary>False when there is nothing to see (no size, or not drawn at all).</summary>
    bool TryGetWorldBounds(out Rect bounds);
}
