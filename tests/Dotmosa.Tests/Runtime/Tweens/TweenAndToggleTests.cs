/*
 * Runs tweens and toggle groups on a bare Scene, where time moves only when a test calls Step, so
 * callbacks can be counted exactly. The tween tests record what the callbacks receive and step
 * past the tween's duration. The toggle tests set IsOn directly or simulate a click, then compare
 * the order of ValueChanged events or the group's active toggles.
 */
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Tweens;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Tests.Runtime.Tweens;

public sealed class TweenAndToggleTests
{
    [Fact]
    public void A_tween_eases_out_reaches_its_end_and_completes_once()
    {
        var scene = new Scene();
        float value = 0;
        int completed = 0;
        scene.Tweens.Value(0, 10, 1, v => value = v).OnComplete(() => completed++);

        scene.Step(0.5f);
        Assert.True(value > 5, "ease-out covers more than half the way in half the time");
        scene.Step(0.5f);
        // The two half steps already use up the one-second tween; this extra step would expose a
        // second completion.
        scene.Step(0.5f);

        Assert.Equal(10, value);
        Assert.Equal(1, completed);
        Assert.Equal(0, scene.Tweens.Count);
    }

    [Fact]
    public void A_cancelled_tween_never_completes()
    {
        var scene = new Scene();
        bool completed = false;
        Tween tween = scene.Tweens.Value(0, 1, 0.1f, _ => { }).OnComplete(() => completed = true);
        tween.Cancel();
        // Ten times the tween's 0.1 duration, so it would complete here without the cancel.
        scene.Step(1);
        Assert.False(completed);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on_and_reports_off_before_on()
    {
        var scene = new Scene();
        GameObject strip = scene.CreateObject("strip");
        ToggleGroup group = strip.AddComponent<ToggleGroup>();
        var events = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            Toggle toggle = scene.CreateObject(i.ToString(), strip.Transform).AddComponent<Toggle>();
            // The handler captures a copy made in each pass; capturing i itself would make all
            // three report 3.
            int id = i;
            toggle.ValueChanged += on => events.Add($"{id} {(on ? "on" : "off")}");
            toggle.Group = group;
            toggles[i] = toggle;
        }

        toggles[0].IsOn = true;
        toggles[2].IsOn = true;
        // A click on the toggle that is on leaves it on and adds no event, since AllowSwitchOff is
        // not set.
        toggles[2].OnClickedForTest();

        Assert.Equal(["0 on", "0 off", "2 on"], events);
        Assert.Equal([toggles[2]], group.ActiveToggles());
    }

    [Fact]
    public void A_group_that_allows_switching_off_lets_a_click_turn_the_last_one_off()
    {
        var scene = new Scene();
        ToggleGroup group = scene.CreateObject("g").AddComponent(new ToggleGroup { AllowSwitchOff = true });
        Toggle toggle = scene.CreateObject("t", group.Transform).AddComponent<Toggle>();
        toggle.Group = group;
        toggle.IsOn = true;

        toggle.OnClickedForTest();

        Assert.Empty(group.ActiveToggles());
    }
}
