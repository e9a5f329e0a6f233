using Dotmosa.Common;
using Dotmosa.Runtime.Core;

namespace Dotmosa.Engagement;

/// <summary>
/// The consent panel: stores the user's answer, lets the SDK start, and closes. Once answered, it shows again only
/// when the player asks for it from the settings; the new answer is stored, and the SDK, started once per run,
/// takes it at the next start.
/// </summary>
public sealed class MyGDPR : Component
{
    /// <summary>The stored answers to the consent question.</summary>
    public const int Yes = 1;
    public const int No = 0;

    private bool _askingAgain;

    public void OnYesClicked() => Answer(Yes);

    public void OnNoClicked() => Answer(No);

    /// <summary>Shows the question again over whatever is on screen, though it was answered.</summary>
    public void AskAgain()
    {
        _askingAgain = true;
        GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (_askingAgain || !Services.Preferences.HasKey(StoredNames.ConsentAnswerKey))
            return;
        AdvertismentScript.Instance?.Init();
        GameObject.SetActive(false);
    }

    private void Answer(int answer)
    {
        _askingAgain = false;
        Services.Preferences.SetInt(StoredNames.ConsentAnswerKey, answer);
        AdvertismentScript.Instance?.Init();
        GameObject.SetActive(false);
    }
}
