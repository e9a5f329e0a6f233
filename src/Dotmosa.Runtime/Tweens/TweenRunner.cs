using System.Numerics;

namespace Dotmosa.Runtime.Tweens;

/// <summary>
/// Float, vector and opacity tweens. Each starts from the value it reads when it is made. Tweens made during a
/// frame's advance start moving in the next frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _active = [];

    public int Count => _active.Count;

    public Tween Value(float from, float to, float duration, Action<float> set, Ease ease = Ease.OutQuad) =>
        Add(new Tween(duration, t => set(from + ((to - from) * t)), ease));

    public Tween Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> set, Ease ease = Ease.OutQuad) =>
        Add(new Tween(duration, t => set(Vector3.Lerp(from, to, t)), ease));

    public Tween Move(Core.Transform transform, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Vector(transform.Position, to, duration, p => transform.Position = p, ease);

    public Tween Alpha(UI.CanvasGroup group, float to, float duration, Ease ease = Ease.OutQuad) =>
        Value(group.Alpha, to, duration, a => group.Alpha = a, ease);

    internal void Advance(float deltaTime)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
            _active[i].Advance(deltaTime);
        _active.RemoveAll(static t => t.IsDone);
    }

    private Tween Add(Tween tween)
    {
        _active.Add(tween);
        return tween;
    }
}
