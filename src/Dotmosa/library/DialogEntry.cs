using Dotmosa.Runtime.Core;

namespace Dotmosa.Library;

/// <summary>
/// A dialog of the <see cref="ScreenFlow"/>: its root, the screen it lies over (null: any), which closes it when
/// left, and whether the back key closes it. Earlier entries lie above later ones for the back key.
/// </summary>
public sealed record DialogEntry(GameObject Root, Screen? Over, bool ClosedByBack = true);
