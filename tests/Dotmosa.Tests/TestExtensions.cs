using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests;

internal static class TestExtensions
{
    /// <summary>What a finger's completed press does, without going through hit testing.</summary>
    public static void OnClickedForTest(this Selectable selectable) => selectable.OnClicked();
}
