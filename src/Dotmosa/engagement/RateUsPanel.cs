using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Services;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Engagement;

/// <summary>
/// The rate-us prompt: a good rating opens the store page, a bad one or the don't-show button ends the prompt for
/// good, the later button puts it off until the next evening. Each answer fades to a thank-you view and then
/// closes the panel.
/// </summary>
public sealed class RateUsPanel : Component
{
    private const int Finished = 2;
    private const int AskLater = 3;
    private const float RateFadeSeconds = 0.3f;
    private const float ThanksFadeSeconds = 1;
    private static readonly TimeSpan s_laterTimeOfDay = new(18, 10, 0);

    /// <summary>The device culture's general date and time, in which "rateDate" is written and read.</summary>
    private const string DateForm = "G";

    private CanvasGroup _rate = null!;
    private CanvasGroup _thanks = null!;

    /// <summary>Hands in the rating view and the thank-you view.</summary>
    public void Connect(CanvasGroup rate, CanvasGroup thanks)
    {
        _rate = rate;
        _thanks = thanks;
    }

    /// <summary>A star that counts as a good rating; the star's number is not used.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Star buttons pass their number; the rating does not depend on it.")]
    public void OnGoodButtonClicked(string num)
    {
        Services.Analytics.LogEvent(StoredNames.RateUsEvent);
        Services.Platform.OpenUrl(StorePage.OwnApp);
        CompleteRating();
    }

    /// <summary>A star that counts as a bad rating; the star's number is not used.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Star buttons pass their number; the rating does not depend on it.")]
    public void OnBadButonClicked(string num)
    {
        Services.Preferences.SetInt(StoredNames.RateKey, Finished);
        CompleteRating();
    }

    public void DontShow()
    {
        Services.Preferences.SetInt(StoredNames.RateKey, Finished);
        CompleteRating();
    }

    /// <summary>Whether the prompt may show now: it has not ended for good and is not put off.</summary>
    public static bool ShouldAsk(AppServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services.Preferences.GetInt(StoredNames.RateKey) != Finished && !IsPutOff(services);
    }

    /// <summary>
    /// Whether the player chose "later" and that moment has not come yet. A moment that cannot be read (another
    /// culture's form, a hand-edited file) counts as passed, so the prompt is never lost for good.
    /// </summary>
    private static bool IsPutOff(AppServices services)
    {
        IPreferences preferences = services.Preferences;
        return preferences.GetInt(StoredNames.RateKey) == AskLater
            && DateTime.TryParseExact(preferences.GetString(StoredNames.RateDateKey), DateForm, CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime later)
            && services.Clock.Now < later;
    }

    /// <summary>
    /// Puts the prompt off until the next day at 18:10 (see <see cref="IsPutOff"/>). The rating view fades out at
    /// once, so the tap is seen to have been taken and is not repeated.
    /// </summary>
    public void Later()
    {
        Services.Preferences.SetInt(StoredNames.RateKey, AskLater);
        DateTime tomorrowEvening = Services.Clock.Now.Date.AddDays(1) + s_laterTimeOfDay;
        Services.Preferences.SetString(StoredNames.RateDateKey, tomorrowEvening.ToString(DateForm, CultureInfo.CurrentCulture));
        Scene.Tweens.Alpha(_rate, 0, RateFadeSeconds).OnComplete(Close);
    }

    protected override void OnEnable()
    {
        _thanks.Alpha = 0;
        _rate.Alpha = 0;
        Scene.Tweens.Alpha(_rate, 1, RateFadeSeconds);
    }

    private void CompleteRating()
    {
        Scene.Tweens.Alpha(_rate, 0, RateFadeSeconds);
        Scene.Tweens.Alpha(_thanks, 1, ThanksFadeSeconds).OnComplete(Done);
    }

    private void Done()
    {
        Services.Preferences.SetInt(StoredNames.RateKey, Finished);
        Scene.Tweens.Alpha(_thanks, 0, ThanksFadeSeconds).OnComplete(Close);
    }

    private void Close() => GameObject.SetActive(false);
}
