namespace Dotmosa.Desktop.Rendering;

/// <summary>One line of laid-out text: a run of UTF-16 chars of the source string and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
