using Dotmosa.Runtime.Core;

namespace Dotmosa.Runtime.UI;

/// <summary>Keeps at most one of its toggles on. Toggles are listed in the order they joined.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> _toggles = [];

    /// <summary>Whether a finger may turn the last toggle that is on off.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles that are on and on live objects, in joining order.</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (Toggle toggle in _toggles)
        {
            if (IsActive(toggle))
                yield return toggle;
        }
    }

    public Toggle? FirstActiveToggle()
    {
        foreach (Toggle toggle in _toggles)
        {
            if (IsActive(toggle))
                return toggle;
        }
        return null;
    }

    private static bool IsActive(Toggle toggle) => toggle.IsOn && !toggle.IsDestroyed;

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (Toggle other in _toggles.ToArray())
        {
            if (other == on || !other.IsOn)
                continue;
            if (notify)
                other.IsOn = false;
            else
                other.SetIsOnWithoutNotify(false);
        }
    }

    protected override void OnCloned() => _toggles = [];
}
