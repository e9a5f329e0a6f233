namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>How the file chooser portal answered a question, with the path or the reason.</summary>
/// <param name="Detail">The path picked, or why there is none; empty for a cancel.</param>
public readonly record struct PortalAnswer(PortalOutcome Outcome, string Detail)
{
    public static PortalAnswer Cancelled => new(PortalOutcome.Cancelled, "");

    public static PortalAnswer Picked(string path) => new(PortalOutcome.Picked, path);

    public static PortalAnswer Failed(string reason) => new(PortalOutcome.Failed, reason);

    public static PortalAnswer Unavailable(string reason) => new(PortalOutcome.Unavailable, reason);
}
