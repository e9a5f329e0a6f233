using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests;

internal static class TestExtensions
{
    /// <summary>What a finger's completed press does, without going through hit testing.</summary>
    public static void OnClickedForTest(this Selectable selectable) => selectable.OnClicked();

    /// <summary>
    /// A routine that throws fails the test from inside the frame, after the scene has logged it: the game goes on
    /// past such a fault, a test never does.
    /// </summary>
    public static Scene FailingOnRoutineFaults(this Scene scene)
    {
        scene.Routines.Faulted += static (owner, exception) =>
            throw new InvalidOperationException($"A routine of {owner.GetType().Name} on {owner.GameObject.Name} threw.", exception);
        return scene;
    }
}
