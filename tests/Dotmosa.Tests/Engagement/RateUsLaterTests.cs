/*
 * Drives the real scene through a test host to check when the rate-us prompt comes back. One test
 * presses the later button and then moves the host's clock; the other plants the stored state and
 * moment before the start, so no button has to be pressed first. Both then go into a collection
 * and back with ReturnToCollections and read whether rateUsPanel is active.
 */
using System.Globalization;
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engagement;

/// <summary>The rate-us prompt on returns to the collection list, in the real scene, once the player chose "later".</summary>
public sealed class RateUsLaterTests
{
    /// <summary>The moment of the test host's clock: the later button puts the prompt off to 23 December, 18:10.</summary>
    private static readonly DateTime s_now = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// From 22 December, 10:00, 32 hours and 10 minutes lead to 23 December, 18:10. At 18:09 the
    /// prompt still stays away; at 18:10 exactly it is due.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(32 * 60 + 9, false)]
    [InlineData(32 * 60 + 10, true)]
    [InlineData(5 * 24 * 60, true)]
    public void Later_holds_the_prompt_back_until_the_next_evening(int minutesLater, bool shown)
    {
        using GameHost host = GameHost.Start(static h => h.Preferences.SetInt(StoredNames.NumStartedKey, 4));
        ReturnToCollections(host);
        Assert.True(host.Named("rateUsPanel").ActiveSelf);
        host.Click(nameof(RateUsPanel.Later));
        host.Wait(2.5f);
        Assert.False(host.Named("rateUsPanel").ActiveSelf);

        host.Clock.Now = s_now.AddMinutes(minutesLater);
        ReturnToCollections(host);

        Assert.Equal(shown, host.Named("rateUsPanel").ActiveSelf);
    }

    /// <summary>
    /// The ISO text lies a week ahead and still brings the prompt, just as "soon" does, while a
    /// moment equally far ahead in the current culture's G form holds it back.
    /// </summary>
    [Theory]
    [InlineData("next week", false)]
    [InlineData("yesterday", true)]
    [InlineData("2026-12-29T18:10:00", true)]
    [InlineData("soon", true)]
    [InlineData("", true)]
    public void A_stored_moment_that_cannot_be_read_counts_as_passed(string stored, bool shown)
    {
        string text = stored switch
        {
            "next week" => s_now.AddDays(7).ToString("G", CultureInfo.CurrentCulture),
            "yesterday" => s_now.AddDays(-1).ToString("G", CultureInfo.CurrentCulture),
            _ => stored,
        };
        using GameHost host = GameHost.Start(h =>
        {
            h.Preferences.SetInt(StoredNames.NumStartedKey, 4);
            h.Preferences.SetInt(StoredNames.RateKey, 3);
            h.Preferences.SetString(StoredNames.RateDateKey, text);
        });

        ReturnToCollections(host);

        Assert.Equal(shown, host.Named("rateUsPanel").ActiveSelf);
    }

    private static void ReturnToCollections(GameHost host)
    {
        host.Click("Collection0");
        host.Wait(0.3f);
        host.Click("OnBackToCollections");
    }
}
