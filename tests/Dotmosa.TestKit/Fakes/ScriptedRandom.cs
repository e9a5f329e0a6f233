/*
 * Lets a test dictate random draws, failing it when a scripted number lies outside the range
 * requested.
 */
using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Fakes;

/// <summary>Gives the queued numbers in order and keeps the ranges asked for.</summary>
public sealed class ScriptedRandom(params int[] values) : IRandom
{
    private readonly Queue<int> _values = new(values);
    private readonly List<(int Min, int Max)> _ranges = [];

    public IReadOnlyList<(int Min, int Max)> Ranges => _ranges;

    public void Enqueue(int value) => _values.Enqueue(value);

    public int Range(int minInclusive, int maxExclusive)
    {
        // Recorded first, so a draw that throws on an empty queue still shows.
        _ranges.Add((minInclusive, maxExclusive));
        int value = _values.Dequeue();
        // InRange includes both ends, so Range(0, 3) accepts 0 to 2.
        Assert.InRange(value, minInclusive, maxExclusive - 1);
        return value;
    }
}
