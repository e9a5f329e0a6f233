using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Routines;
using Dotmosa.Runtime.Tweens;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Common;

/// <summary>
/// A short message over every screen that fades away by itself. A message that comes while another shows waits its
/// turn, so that each is seen for its full time (a failed export followed at once by a failed save shows both); the
/// same text already showing or waiting is not repeated.
/// </summary>
public sealed class Toast(Text label, CanvasGroup group) : Component
{
    private const float ShownSeconds = 3;
    private const float FadeSeconds = 0.4f;

    private readonly Queue<string> _waiting = new();
    private Routine? _showing;
    private Tween? _fade;

    public string? Shown => GameObject.ActiveSelf ? label.Value : null;

    public void Show(string text)
    {
        if (_showing is { IsRunning: true })
        {
            if (text != label.Value && !_waiting.Contains(text))
                _waiting.Enqueue(text);
            return;
        }
        _waiting.Enqueue(text);
        GameObject.SetActive(true);
        _showing = StartRoutine(ShowInTurn());
    }

    protected override void OnDisable()
    {
        // Hidden from outside: what waited is dropped with the one showing, and no fade is left to act on the next.
        _fade?.Cancel();
        _fade = null;
        _waiting.Clear();
        _showing?.Stop();
        _showing = null;
    }

    private IEnumerator<Wait> ShowInTurn()
    {
        while (_waiting.TryDequeue(out string? text))
        {
            label.Value = text;
            group.Alpha = 1;
            yield return Wait.Seconds(ShownSeconds);
            _fade = Scene.Tweens.Alpha(group, 0, FadeSeconds);
            yield return Wait.Seconds(FadeSeconds);
            _fade.Cancel();
            _fade = null;
        }
        _showing = null;
        GameObject.SetActive(false);
    }
}
