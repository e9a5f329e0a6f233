using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Common;

/// <summary>A short message over every screen that fades away by itself; a newer message replaces the one showing.</summary>
public sealed class Toast : Component
{
    private const float ShownSeconds = 3;
    private const float FadeSeconds = 0.4f;

    public Text label = null!;
    public CanvasGroup group = null!;

    private Routine? _showing;

    public string? Shown => GameObject.ActiveSelf ? label.Value : null;

    public void Show(string text)
    {
        label.Value = text;
        GameObject.SetActive(true);
        _showing?.Stop();
        _showing = StartRoutine(ShowThenFade());
    }

    private IEnumerator<Wait> ShowThenFade()
    {
        group.Alpha = 1;
        yield return Wait.Seconds(ShownSeconds);
        Scene.Tweens.Alpha(group, 0, FadeSeconds);
        yield return Wait.Seconds(FadeSeconds);
        GameObject.SetActive(false);
    }
}
