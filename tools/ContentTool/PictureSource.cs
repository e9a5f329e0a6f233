namespace ContentTool;

/// <summary>One built-in picture: its file name, the emoji image it is made from (the package's file name without ".png") and its grid side.</summary>
internal sealed record PictureSource(string Name, string Emoji, int GridSize);
