/*
 * Follows the game's two outgoing links and checks both outcomes: the platform takes the address,
 * or it refuses and a dialog shows the address for copying. Each test starts a host, steps it
 * once, calls Follow and steps again before reading the platform's records and the dialog object.
 * Setting CanOpen to false in the start callback selects the refusal.
 */
using Dotmosa.Engagement;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engagement;

/// <summary>The privacy link and the promotion banner: the browser gets the address, or the player sees it to copy.</summary>
public sealed class LinkDialogTests
{
    private const string Privacy = "https://dotmosa.app/privacy";
    private const string PromotedStorePage = "https://play.google.com/store/apps/details?id=com.kelvaroe.zembrit";

    [Theory]
    [InlineData("privacy", Privacy)]
    [InlineData("promotion", PromotedStorePage)]
    public void A_link_nothing_can_open_shows_its_address_with_a_button_that_copies_it(string link, string address)
    {
        using GameHost host = GameHost.Start(h => h.Platform.CanOpen = false);
        host.Step();

        Follow(host, link);
        host.Step();

        // The address is recorded although CanOpen is false: the game tries to open it before
        // falling back to the dialog.
        Assert.Equal([address], host.Platform.OpenedUrls);
        GameObject dialog = host.Scene.Find(LinkDialog.ObjectName)!;
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Equal(address, dialog.Transform.Find("Card")!.Find("Address")!.GameObject.GetComponentInChildren<Text>()!.Value);

        host.Click(nameof(LinkDialog.CopyAddress));
        Assert.Equal([address], host.Platform.Copied);
        Assert.Equal("Address copied", host.Toast.Shown);

        host.Click(nameof(LinkDialog.CloseLink));
        Assert.False(dialog.ActiveSelf);
    }

    [Theory]
    [InlineData("privacy", Privacy)]
    [InlineData("promotion", PromotedStorePage)]
    public void A_link_the_browser_takes_shows_no_dialog(string link, string address)
    {
        using GameHost host = GameHost.Start();
        host.Step();

        Follow(host, link);
        host.Step(3);

        Assert.Equal([address], host.Platform.OpenedUrls);
        // The dialog object is in the scene even when unused, so the check is on its active flag,
        // not its absence.
        Assert.False(host.Scene.Find(LinkDialog.ObjectName)!.ActiveSelf);
        Assert.Empty(host.Platform.Copied);
    }

    [Fact]
    public void The_back_key_closes_the_address()
    {
        using GameHost host = GameHost.Start(h => h.Platform.CanOpen = false);
        host.Step();
        Follow(host, "promotion");
        host.Step();

        host.PressKey(Key.Back);

        Assert.False(host.Scene.Find(LinkDialog.ObjectName)!.ActiveSelf);
        // The same key press must not also reach the quit request once the dialog has used it.
        Assert.False(host.Platform.QuitRequested);
    }

    /// <summary>
    /// Any text other than "privacy" takes the banner path.
    /// </summary>
    private static void Follow(GameHost host, string link)
    {
        if (link == "privacy")
            host.Controls.OpenPrivacyPolicy();
        else
            host.Click(nameof(AdsChanger.OnAdClicked));
    }
}
