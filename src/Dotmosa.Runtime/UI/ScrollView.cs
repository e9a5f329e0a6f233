using System.Numerics;
using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>
/// A viewport over a larger content rectangle: it clips what lies outside it (drawing and fingers), scrolls the
/// content by finger drags and by the mouse wheel, keeps it in range, and glides on after a flick.
/// </summary>
public sealed class ScrollView : Component, IFrameDemand
{
    private const float Deceleration = 0.135f;
    private Vector2 _velocity;

    public RectTransform? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120;

    public bool IsDragging { get; internal set; }

    /// <summary>A glide after a flick needs every frame until it stops.</summary>
    public float SecondsUntilNeeded => _velocity == Vector2.Zero ? float.PositiveInfinity : 0;

    /// <summary>Moves the content by a drag of <paramref name="canvasDelta"/> and remembers the speed for the glide.</summary>
    public void DragBy(Vector2 canvasDelta)
    {
        Vector2 delta = Mask(canvasDelta);
        MoveBy(delta);
        float dt = Scene.Time.DeltaTime;
        if (dt > 0)
            _velocity = delta / dt;
    }

    public void Scroll(float notches)
    {
        _velocity = Vector2.Zero;
        MoveBy(Mask(new Vector2(0, -notches * WheelStep)));
    }

    protected override void LateUpdate()
    {
        if (IsDragging || _velocity == Vector2.Zero)
        {
            Clamp();
            return;
        }
        float dt = Scene.Time.DeltaTime;
        MoveBy(_velocity * dt);
        _velocity *= MathF.Pow(Deceleration, dt);
        if (_velocity.LengthSquared() < 1)
            _velocity = Vector2.Zero;
    }

    private Vector2 Mask(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    private void MoveBy(Vector2 delta)
    {
        if (Content is null)
            return;
        Content.AnchoredPosition += delta;
        Clamp();
    }

    /// <summary>Keeps the content from leaving the viewport empty: its top no lower than the top, its bottom no higher than the bottom when it is taller.</summary>
    private void Clamp()
    {
        if (Content is null)
            return;
        Rect viewport = GameObject.RequireComponent<RectTransform>().CanvasRect;
        Rect content = Content.CanvasRect;
        Vector2 position = Content.AnchoredPosition;
        float overflowY = MathF.Max(0, content.Height - viewport.Height);
        float overflowX = MathF.Max(0, content.Width - viewport.Width);
        // Content is anchored at the top left, so scrolling down is a positive y offset.
        float offsetY = content.YMax - viewport.YMax;
        float offsetX = viewport.X - content.X;
        if (offsetY < 0)
            position.Y -= offsetY;
        else if (offsetY > overflowY)
            position.Y -= offsetY - overflowY;
        if (offsetX < 0)
            position.X += offsetX;
        else if (offsetX > overflowX)
            position.X += offsetX - overflowX;
        if (position != Content.AnchoredPosition)
        {
            Content.AnchoredPosition = position;
            _velocity = Vector2.Zero;
        }
    }
}
