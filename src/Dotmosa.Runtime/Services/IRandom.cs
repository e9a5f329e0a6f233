namespace Dotmosa.Runtime.Services;

/// <summary>Uniform random numbers.</summary>
public interface IRandom
{
    /// <summary>A uniform integer in [min, max); min itself when max equals min.</summary>
    /// <exception cref="ArgumentOutOfRangeException">max is below min.</exception>
    int Range(int minInclusive, int maxExclusive);
}
