namespace Dotmosa.Runtime.Tweens;

/// <summary>A value moving from one end to the other over a duration; advanced once per frame by the scene.</summary>
public sealed class Tween
{
    private readonly Action<float> _apply;
    private Action? _onComplete;
    private float _elapsed;

    internal Tween(float duration, Action<float> apply, Ease ease)
    {
        Duration = duration;
        _apply = apply;
        Ease = ease;
    }

    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>Finished or cancelled; a done tween changes nothing more.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Runs once, in the frame in which the tween reaches its end; never after <see cref="Cancel"/>.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public void Cancel() => IsDone = true;

    internal void Advance(float deltaTime)
    {
        if (IsDone)
            return;
        _elapsed += deltaTime;
        float progress = Duration <= 0 ? 1 : MathF.Min(1, _elapsed / Duration);
        _apply(Eased(progress));
        if (progress < 1)
            return;
        IsDone = true;
        _onComplete?.Invoke();
    }

    private float Eased(float t) => Ease switch
    {
        Ease.Linear => t,
        _ => 1 - ((1 - t) * (1 - t)),
    };
}
