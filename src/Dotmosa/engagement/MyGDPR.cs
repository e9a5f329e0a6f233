using Dotmosa.Common;
using Dotmosa.Runtime.Core;

namespace Dotmosa.Engagement;

/// <summary>The consent panel: stores the user's answer, lets the SDK start, and closes. Once answered, it never shows again.</summary>
public sealed class MyGDPR : Component
{
    /// <summary>The stored answers to the consent question.</summary>
    public const int Yes = 1;
    public const int No = 0;

    public void OnYesClicked() => Answer(Yes);

    public void OnNoClicked() => Answer(No);

    protected override void OnEnable()
    {
        if (!Services.Preferences.HasKey(StoredNames.ConsentAnswerKey))
            return;
        AdvertismentScript.Instance?.Init();
        GameObject.SetActive(false);
    }

    private void Answer(int answer)
    {
        Services.Preferences.SetInt(StoredNames.ConsentAnswerKey, answer);
        AdvertismentScript.Instance?.Init();
        GameObject.SetActive(false);
    }
}
