namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>How the file chooser portal answered a question.</summary>
public enum PortalOutcome
{
    /// <summary>The player chose a file; the detail is its local path.</summary>
    Picked,

    /// <summary>The player closed the dialog without a file.</summary>
    Cancelled,

    /// <summary>The player chose something the game cannot open; the detail says what.</summary>
    Failed,

    /// <summary>No portal asked the player (no bus, no portal, no file chooser, or the portal gave up); the detail says why.</summary>
    Unavailable,
}
