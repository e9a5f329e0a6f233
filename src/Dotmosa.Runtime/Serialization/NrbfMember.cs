namespace Dotmosa.Runtime.Serialization;

/// <summary>One member of a class record: its name and how it is typed.</summary>
public readonly record struct NrbfMember(string Name, NrbfType Type);
