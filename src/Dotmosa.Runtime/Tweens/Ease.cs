namespace Dotmosa.Runtime.Tweens;

public enum Ease
{
    Linear,

    /// <summary>Quadratic ease-out: fast start, gentle stop. The default of every tween.</summary>
    OutQuad,
}
