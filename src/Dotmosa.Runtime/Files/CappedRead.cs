namespace Dotmosa.Runtime.Files;

/// <summary>What <see cref="CappedFile.Read"/> found: the bytes, no file at all, or a file refused and why.</summary>
public readonly record struct CappedRead
{
    /// <summary>The whole file; null when it is missing or refused.</summary>
    public byte[]? Bytes { get; private init; }

    /// <summary>Why the file was refused: worth logging, and the file worth setting aside. Null when read or missing.</summary>
    public string? Problem { get; private init; }

    public bool IsMissing => Bytes is null && Problem is null;

    internal static CappedRead Missing => default;

    internal static CappedRead Of(byte[] bytes) => new() { Bytes = bytes };

    internal static CappedRead Refused(string problem) => new() { Problem = problem };
}
