using Dotmosa.Runtime.Core;

namespace Dotmosa.Library;

/// <summary>
/// One screen of the <see cref="ScreenFlow"/>: the objects shown while it is the current screen (in the order they
/// are shown; two screens may share some, which then stay up between them), what entering it does once its roots
/// are up, and what leaving it does once they are down.
/// </summary>
public sealed record ScreenEntry(Screen Screen, GameObject[] Roots, Action? Entered = null, Action? Left = null);
