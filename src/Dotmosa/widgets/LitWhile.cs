using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Widgets;

/// <summary>
/// Shows a button lit (its fill and label in the "on" colours) while a mode that it switches is on, such as the
/// colour picker, and in the colours it was built with otherwise. It only reads the mode; the button's click sets it.
/// </summary>
public sealed class LitWhile(Func<bool> isOn, Image fill, Text label) : Component
{
    public Color onFill;
    public Color onInk;

    private Color _offFill;
    private Color _offInk;

    protected override void Start()
    {
        _offFill = fill.Color;
        _offInk = label.Color;
    }

    protected override void LateUpdate()
    {
        bool on = isOn();
        fill.Color = on ? onFill : _offFill;
        label.Color = on ? onInk : _offInk;
    }
}
