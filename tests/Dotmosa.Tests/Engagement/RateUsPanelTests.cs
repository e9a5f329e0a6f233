/*
 * Checks the rate-us panel by itself, on a bare scene with fake services instead of the whole
 * game. The constructor builds the panel with its two views, rate and thanks, and leaves it
 * closed; a test opens it, gives an answer and steps the scene by hand. Time passes in those
 * steps, so the assertions between them pin down what happens at once and what waits for a fade.
 * Results are read from the fake preferences, platform and analytics.
 */
using System.Globalization;
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Engagement;

public sealed class RateUsPanelTests : IDisposable
{
    private const string StorePage = "market://details?id=com.kelvaroe.dotmosa";

    private readonly TestServices _app = new();
    private readonly Scene _scene;
    private readonly GameObject _panelObject;
    private readonly RateUsPanel _panel;
    private readonly CanvasGroup _rate;
    private readonly CanvasGroup _thanks;

    public RateUsPanelTests()
    {
        _scene = _app.NewScene();
        _panelObject = _scene.CreateObject("rateUsPanel");
        // The object is switched off before the component is added, so that the panel does not
        // open until Connect has given it both views. Activating the object is what opens it in
        // the tests.
        _panelObject.SetActive(false);
        _panel = _panelObject.AddComponent<RateUsPanel>();
        _rate = _scene.CreateObject("rate", _panelObject.Transform).AddComponent<CanvasGroup>();
        _thanks = _scene.CreateObject("thanks", _panelObject.Transform).AddComponent<CanvasGroup>();
        _panel.Connect(_rate, _thanks);
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void Opening_shows_the_rating_view_fading_in_and_hides_the_thanks()
    {
        _thanks.Alpha = 1;

        // The fade in takes 0.3 seconds: both views start at 0, after 0.15 the rating view is at
        // least half visible, and after another 0.15 it is full.
        _panelObject.SetActive(true);
        Assert.Equal(0, _rate.Alpha);
        Assert.Equal(0, _thanks.Alpha);
        _scene.Step(0.15f);
        Assert.InRange(_rate.Alpha, 0.5f, 0.99f);
        _scene.Step(0.15f);

        Assert.Equal(1, _rate.Alpha, 4);
        Assert.Equal(0, _thanks.Alpha);
    }

    /// <summary>
    /// A bad rating or "don't show" stores 2 at once. A good one leaves 0 at the tap and half a
    /// second later, and stores 2 by the full second, when the thanks are fully visible. The star
    /// makes no difference: "good" with "1" still opens the store page. The panel closes between
    /// 1.5 and 2 seconds after the answer.
    /// </summary>
    [Theory]
    [InlineData("good", "5")]
    [InlineData("good", "1")]
    [InlineData("bad", "1")]
    [InlineData("bad", "4")]
    [InlineData("dontShow", "")]
    public void A_good_rating_finishes_the_prompt_only_when_the_thanks_have_faded_in(string answer, string star)
    {
        Open();

        Answer(answer, star);
        bool good = answer == "good";
        Assert.Equal(good ? 0 : 2, _app.Preferences.GetInt(StoredNames.RateKey));
        _scene.Step(0.5f);
        Assert.Equal(good ? 0 : 2, _app.Preferences.GetInt(StoredNames.RateKey));
        _scene.Step(0.5f);

        Assert.Equal(2, _app.Preferences.GetInt(StoredNames.RateKey));
        Assert.Equal(0, _rate.Alpha);
        Assert.Equal(1, _thanks.Alpha);
        Assert.Equal(good ? [StorePage] : [], _app.Platform.OpenedUrls);
        Assert.Equal(good ? [StoredNames.RateUsEvent] : [], _app.Analytics.Events.Select(e => e.Name));

        _scene.Step(0.5f);
        Assert.True(_panelObject.ActiveSelf);
        _scene.Step(0.5f);
        Assert.False(_panelObject.ActiveSelf);
    }

    [Fact]
    public void Each_good_tap_reports_one_event_without_parameters()
    {
        Open();

        _panel.OnGoodButtonClicked("5");
        _panel.OnGoodButtonClicked("4");
        _panel.OnBadButonClicked("1");

        Assert.Equal(2, _app.Analytics.Events.Count);
        Assert.All(_app.Analytics.Events, e => Assert.Equal((StoredNames.RateUsEvent, 0), (e.Name, e.Parameters.Count)));
    }

    /// <summary>
    /// The hour of the tap does not matter: 09:00 on 15 June gives 18:10 on the 16th, not the same
    /// evening. The other rows cross the end of a month, a leap day and the end of a year.
    /// </summary>
    [Theory]
    [InlineData("2024-06-15T09:00:00", "2024-06-16T18:10:00")]
    [InlineData("2024-06-15T18:30:00", "2024-06-16T18:10:00")]
    [InlineData("2024-01-31T00:00:00", "2024-02-01T18:10:00")]
    [InlineData("2024-02-28T12:00:00", "2024-02-29T18:10:00")]
    [InlineData("2023-02-28T12:00:00", "2023-03-01T18:10:00")]
    [InlineData("2024-12-31T23:59:59", "2025-01-01T18:10:00")]
    public void Later_puts_the_prompt_off_to_tomorrow_evening(string now, string expected)
    {
        _app.Clock.Now = DateTime.Parse(now, CultureInfo.InvariantCulture);
        Open();

        _panel.Later();

        Assert.Equal(3, _app.Preferences.GetInt(StoredNames.RateKey));
        string stored = _app.Preferences.GetString(StoredNames.RateDateKey)!;
        // The stored text has to be readable in the current culture, so it is parsed with that and
        // not with the invariant one.
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), DateTime.Parse(stored, CultureInfo.CurrentCulture));
        _scene.Step(0.1f);
        Assert.InRange(_rate.Alpha, 0.01f, 0.9f);
        Assert.True(_panelObject.ActiveSelf);
        _scene.Step(0.2f);
        Assert.False(_panelObject.ActiveSelf);
        Assert.Empty(_app.Platform.OpenedUrls);
    }

    /// <summary>
    /// Steps over the whole 0.3 second fade, so that an answer meets a rating view at rest.
    /// </summary>
    private void Open()
    {
        _panelObject.SetActive(true);
        _scene.Step(0.3f);
    }

    private void Answer(string answer, string star)
    {
        switch (answer)
        {
            case "good":
                _panel.OnGoodButtonClicked(star);
                break;
            case "bad":
                _panel.OnBadButonClicked(star);
                break;
            default:
                _panel.DontShow();
                break;
        }
    }
}
