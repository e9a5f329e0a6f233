namespace Dotmosa.Runtime.Services;

/// <summary><see cref="Random"/> behind <see cref="IRandom"/>; a seed makes the sequence repeatable for tests.</summary>
public sealed class SystemRandom : IRandom
{
    private readonly Random _random;

    public SystemRandom() => _random = new Random();

    public SystemRandom(int seed) => _random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
}
