/*
 * Checks when the advertising SDK may start: at once on a stored decision, after the region check,
 * or only after the player's answer. Replies and stored preferences are set up first, then
 * StartApp builds the owner, the hidden panel and the region check on fake services, and Frames
 * steps the scene so that the request can be made and answered. The results are read from the
 * panel, the preferences, the log and _app.Ads.Calls, whose order matters.
 */
using Dotmosa.Common;
using Dotmosa.Engagement;
using Dotmosa.Runtime.Core;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Engagement;

public sealed class ConsentTests : IDisposable
{
    private const string GeoUrl = "https://geo.test/json";
    private const string Offline = "offline";

    private readonly TestServices _app = new();
    private Scene _scene = null!;
    private AdvertismentScript _owner = null!;
    private GameObject _panel = null!;

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Reads the key from the owner, so it can be used only after StartApp.
    /// </summary>
    private string Started => "init " + _owner.appKey + " 7";

    /// <summary>
    /// The last three rows have nothing stored and so depend on the check: FR shows the panel and
    /// holds the SDK back, US starts it without a question, and a failed request is treated like
    /// FR.
    /// </summary>
    public static TheoryData<int?, bool, string, bool, bool, bool, bool> StoredDecisions => new()
    {
        // answer, not needed, country, started at creation, region check asked, panel shown, started in the end
        { 1, false, "DE", true, false, false, true },
        { 0, true, "DE", true, false, false, true },
        // A region known to need no question: the SDK has started, and nothing asks after it.
        { null, true, "DE", true, false, false, true },
        { null, true, "US", true, false, false, true },
        { null, true, Offline, true, false, false, true },
        { null, false, "FR", false, true, true, false },
        { null, false, "US", false, true, false, true },
        { null, false, Offline, false, true, true, false },
    };

    [Theory]
    [MemberData(nameof(StoredDecisions))]
    public void The_stored_decision_rules_the_start(int? answer, bool notNeeded, string country,
        bool startedAtCreation, bool asked, bool panelShown, bool startedInTheEnd)
    {
        // A null answer leaves the key unset, which is not the same as a stored 0, the player's
        // no.
        if (answer is int stored)
            _app.Preferences.SetInt(StoredNames.ConsentAnswerKey, stored);
        if (notNeeded)
            _app.Preferences.SetInt(StoredNames.ConsentNotNeededKey, 1);
        Reply(country);

        StartApp();
        // No frame has been stepped yet, so a start seen here was made while the owner was being
        // created.
        Assert.Equal(startedAtCreation, _app.Ads.Calls.Contains(Started));
        Frames(4);

        Assert.Equal(asked, _app.Http.Requested.Contains(GeoUrl));
        Assert.Equal(panelShown, _panel.ActiveSelf);
        // The whole list is compared, so the order counts too: the exclusion comes first, the
        // player's answer before the start, and caching after it. Without a start, the exclusion
        // is the only call.
        Assert.Equal(startedInTheEnd ? ["exclude facebook", .. ConsentCalls(answer), Started, "cache 4"] : ["exclude facebook"], _app.Ads.Calls);
    }

    /// <summary>What the SDK is told of the player's answer before it starts: nothing when the player was never asked.</summary>
    private static string[] ConsentCalls(int? answer) => answer switch
    {
        1 => ["consent personalised"],
        0 => ["consent non-personalised"],
        _ => [],
    };

    [Theory]
    [InlineData("BE", true)]
    [InlineData("EL", true)]
    [InlineData("UK", true)]
    [InlineData("LI", true)]
    [InlineData("GR", false)]
    [InlineData("GB", false)]
    [InlineData("de", false)]
    [InlineData("US", false)]
    public void The_country_is_compared_with_the_list_exactly(string country, bool asked)
    {
        Reply(country);

        StartApp();
        Frames(4);

        Assert.Equal(asked, _panel.ActiveSelf);
        Assert.Equal(!asked, _app.Ads.Calls.Contains(Started));
        // GetInt gives 0 for a key that was never set. A country outside the list stores 1, which
        // lets the next start skip the check.
        Assert.Equal(asked ? 0 : 1, _app.Preferences.GetInt(StoredNames.ConsentNotNeededKey));
    }

    [Fact]
    public void A_reply_without_a_country_counts_as_outside_the_list()
    {
        // This is a readable object that only lacks countryCode, so it starts the SDK, unlike the
        // unreadable replies in the next test, which show the panel.
        _app.Http.Respond(GeoUrl, """{"status":"success"}""");

        StartApp();
        Frames(4);

        Assert.False(_panel.ActiveSelf);
        Assert.Contains(Started, _app.Ads.Calls);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{"countryCode": 5}""")]
    public void An_unreadable_reply_shows_the_panel_without_an_error_line(string reply)
    {
        _app.Http.Respond(GeoUrl, reply);

        StartApp();
        Frames(4);

        Assert.True(_panel.ActiveSelf);
        Assert.Empty(_app.Log.Errors);
        // Nothing is stored from an unreadable reply, so the next start asks for the region again.
        Assert.False(_app.Preferences.HasKey(StoredNames.ConsentNotNeededKey));
    }

    [Fact]
    public void A_failed_request_shows_the_panel_and_logs_the_error()
    {
        _app.Http.Fail(GeoUrl, "HTTP 503");

        StartApp();
        Frames(4);

        Assert.True(_panel.ActiveSelf);
        Assert.Contains("HTTP 503", Assert.Single(_app.Log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void An_answer_stored_while_the_request_is_under_way_keeps_the_panel_hidden()
    {
        // Holding the reply back leaves a gap between request and answer, in which the test stores
        // the player's decision.
        _app.Http.Hold = true;
        Reply("FR");
        StartApp();
        Frames(2);

        _app.Preferences.SetInt(StoredNames.ConsentAnswerKey, 1);
        _app.Http.Release();
        Frames(3);

        // FR would normally open the panel, so the stored answer has to be looked up again after
        // the reply arrives, not only before the request.
        Assert.False(_panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Either_answer_is_stored_starts_the_sdk_and_closes_the_panel(bool yes, int stored)
    {
        Reply("FR");
        StartApp();
        Frames(4);
        Assert.True(_panel.ActiveSelf);
        // The SDK must still be waiting here, otherwise the start found below would not be due to
        // the answer.
        Assert.DoesNotContain(Started, _app.Ads.Calls);

        MyGDPR consent = _panel.RequireComponent<MyGDPR>();
        if (yes)
            consent.OnYesClicked();
        else
            consent.OnNoClicked();

        Assert.Equal(stored, _app.Preferences.GetInt(StoredNames.ConsentAnswerKey, -1));
        Assert.Equal(["exclude facebook", .. ConsentCalls(stored), Started, "cache 4"], _app.Ads.Calls);
        Assert.False(_panel.ActiveSelf);
    }

    [Fact]
    public void Opening_the_panel_once_answered_closes_it_at_once_and_keeps_the_answer()
    {
        _app.Preferences.SetInt(StoredNames.ConsentAnswerKey, 0);
        StartApp();

        // Switching the panel on is enough for it to find the stored answer and close itself; no
        // frame is stepped in between.
        _panel.SetActive(true);

        Assert.False(_panel.ActiveSelf);
        Assert.Equal(0, _app.Preferences.GetInt(StoredNames.ConsentAnswerKey, -1));
        // The start made at creation stays the only one, so closing the panel this way does not
        // start the SDK again.
        Assert.Single(_app.Ads.Calls, Started);
    }

    [Fact]
    public void A_second_init_only_writes_that_the_sdk_is_already_started()
    {
        _app.Preferences.SetInt(StoredNames.ConsentAnswerKey, 1);
        StartApp();
        // The count is taken before the second Init, so that only the lines it adds are compared.
        int lines = _app.Log.Lines.Count;

        _owner.Init();

        Assert.Equal(["exclude facebook", "consent personalised", Started, "cache 4"], _app.Ads.Calls);
        Assert.Equal(["Ads: the SDK is already started"], _app.Log.Lines.Skip(lines));
    }

    [Fact]
    public void A_second_owner_removes_itself_without_touching_the_sdk()
    {
        _app.Preferences.SetInt(StoredNames.ConsentAnswerKey, 1);
        StartApp();

        GameObject second = _scene.CreateObject("Advertisment 2");
        second.AddComponent<AdvertismentScript>();
        // The surplus owner is looked at after one frame, when its removal has to be complete.
        Frames(1);

        Assert.True(second.IsDestroyed);
        Assert.Same(_owner, AdvertismentScript.Instance);
        Assert.Equal(["exclude facebook", "consent personalised", Started, "cache 4"], _app.Ads.Calls);
    }

    [Fact]
    public void Every_app_has_its_own_owner()
    {
        StartApp();
        AdvertismentScript first = _owner;

        using var other = new TestServices();
        Scene otherScene = other.NewScene();
        AdvertismentScript otherOwner = otherScene.CreateObject("Advertisment").AddComponent<AdvertismentScript>();

        Assert.False(otherOwner.GameObject.IsDestroyed);
        // The first app is still alive at this point, yet its owner neither removes the new one
        // nor stays the Instance seen here.
        Assert.Same(otherOwner, AdvertismentScript.Instance);
        Assert.NotSame(first, otherOwner);
    }

    private void Reply(string country)
    {
        if (country == Offline)
            _app.Http.Fail(GeoUrl, "Name or service not known");
        else
            _app.Http.Respond(GeoUrl, $$"""{"status":"success","country":"Somewhere","countryCode":"{{country}}"}""");
    }

    /// <summary>The scene as the app builds it: the owner first, the hidden consent panel, the region check.</summary>
    private void StartApp()
    {
        _scene = _app.NewScene();
        _owner = _scene.CreateObject("Advertisment").AddComponent<AdvertismentScript>();
        _panel = _scene.CreateObject("gpdrPanel");
        // Hidden before MyGDPR is added, since that component acts when its panel is switched on.
        _panel.SetActive(false);
        _panel.AddComponent<MyGDPR>();
        GeoCountry geo = _scene.CreateObject("GeoCountry").AddComponent<GeoCountry>();
        geo.Connect(_panel);
        // Set before the first frame is stepped, so that the request goes to the address the fake
        // replies are registered for.
        geo.geolocationUrl = GeoUrl;
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _scene.Step(0.02f);
    }
}
