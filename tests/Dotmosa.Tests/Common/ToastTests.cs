using Dotmosa.Common;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Common;

public sealed class ToastTests
{
    // When the second message comes, in seconds after the first: while the first shows, while it fades, after it.
    [Theory]
    [InlineData(1.0f)]
    [InlineData(3.2f)]
    [InlineData(5.0f)]
    public void Every_message_is_seen_in_full_in_its_turn(float secondAfter)
    {
        using GameHost host = GameHost.Start();
        Toast toast = host.Toast;
        CanvasGroup group = toast.GameObject.RequireComponent<CanvasGroup>();

        host.Controls.ShowMessage("first");
        host.Wait(secondAfter);
        host.Controls.ShowMessage("second");

        // Wherever the second came, it then shows at full strength for its three seconds, and only then fades.
        float firstEnds = Math.Max(secondAfter, 3.4f);
        host.Wait(firstEnds - secondAfter);
        for (int frame = 0; frame < (int)(2.9f / GameHost.Frame); frame++)
        {
            Assert.Equal("second", toast.Shown);
            Assert.Equal(1, group.Alpha);
            host.Step();
        }
        host.Wait(1);
        Assert.Null(toast.Shown);
    }

    [Fact]
    public void A_message_already_showing_or_waiting_is_not_repeated()
    {
        using GameHost host = GameHost.Start();
        Toast toast = host.Toast;

        host.Controls.ShowMessage("disk full");
        host.Controls.ShowMessage("disk full");
        host.Controls.ShowMessage("other");
        host.Controls.ShowMessage("other");

        List<string?> seen = [];
        for (int frame = 0; frame < (int)(10 / GameHost.Frame); frame++)
        {
            if (seen.Count == 0 || seen[^1] != toast.Shown)
                seen.Add(toast.Shown);
            host.Step();
        }
        Assert.Equal(["disk full", "other", null], seen);
    }
}
