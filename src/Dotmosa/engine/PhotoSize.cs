namespace Dotmosa.Engine;

/// <summary>The grid side a photo is made into, and the most colours its palette may hold.</summary>
public readonly record struct PhotoSize(int Cells, int Colours)
{
    public static IReadOnlyList<int> CellChoices { get; } = [32, 48, 64, 96, 128];

    public static IReadOnlyList<int> ColourChoices { get; } = [16, 32, 64];

    /// <summary>64 cells of at most 64 colours: the size photos have always been made at.</summary>
    public static PhotoSize Default { get; } = new(64, 64);

    /// <summary>The size of these choices, each one outside its list replaced by the default's.</summary>
    public static PhotoSize Of(int cells, int colours) => new(
        CellChoices.Contains(cells) ? cells : Default.Cells,
        ColourChoices.Contains(colours) ? colours : Default.Colours);
}
