namespace ContentTool;

/// <summary>One distinct source colour and how many source pixels carry it.</summary>
internal readonly record struct WeightedColour(OkLab Colour, double Weight);
