namespace Dotmosa.Runtime.UI;

/// <summary>A label in its rectangle: wrapped at the rectangle's width, aligned as asked, in canvas (or world) units.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 48;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Middle;

    public bool Wrap { get; set; } = true;
}
