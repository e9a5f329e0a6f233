/*
 * Starts the game through a test host and checks how the scene's graphics follow its state: which
 * textures are shared, how colours and labels change, and which panel is seen and hit. Each test
 * opens its own host, drives it with taps, clicks, keys or direct activation of panels, and then
 * reads the scene's components. Values that later steps will change are copied before those steps,
 * so the order of reading and acting matters. Where a check runs over a collected list, most tests
 * first demand a minimum content, since a check over an empty list would pass.
 */
using Dotmosa.Common;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.SceneSetup;

/// <summary>What the scene shows of the game's state, on the real scene.</summary>
public sealed class SceneLooksTests
{
    private static readonly Color32 Blue = new(40, 120, 200, 255);
    private static readonly Color32 Yellow = new(240, 200, 20, 255);

    /// <summary>A 2 × 2 picture opened from a file: the left column blue, the right one yellow.</summary>
    private static GameHost Open()
    {
        // The first index is the column and the second the row, so the loop fills column 0 with
        // blue and column 1 with yellow.
        var cells = new Color32[2, 2];
        for (int y = 0; y < 2; y++)
        {
            cells[0, y] = Blue;
            cells[1, y] = Yellow;
        }
        return GameHost.OpenPicture(cells);
    }

    /// <summary>The toggles whose checkmark is the plain ring (the settings' choices) draw one texture, painted and held once.</summary>
    [Fact]
    public void The_toggles_with_the_plain_ring_share_one_texture()
    {
        using GameHost host = GameHost.Start();
        // Width 128 is what singles out the ring here; toggles with another checkmark drop out,
        // while a toggle without any checkmark image fails on the cast or the access.
        List<Texture2D?> rings = host.Scene.FindObjectsOfType<Toggle>(includeInactive: true)
            .Select(static toggle => ((Image)toggle.Checkmark!).Texture)
            .Where(static texture => texture is { Width: 128 })
            .ToList();

        Assert.True(rings.Count >= 4, $"{rings.Count} toggles with the plain ring");
        Assert.Single(rings.Distinct());
    }

    /// <summary>
    /// Of the textures that the scene paints itself, shown by the picture list, a picture's palette and My works, no
    /// two hold the same pixels: each shape is painted, held and uploaded once, whichever screen shows it.
    /// </summary>
    [Fact]
    public void Images_that_show_the_same_painted_shape_share_one_texture()
    {
        // Compares by reference, so two separate textures with equal pixels stay two entries and
        // can be reported as twins below.
        var painted = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        int tiles = 0;
        // Called once on each screen. The set keeps textures gathered earlier even if their screen
        // is gone by the next call, so shapes are compared across screens and not just within one.
        void Gather(GameHost host)
        {
            painted.UnionWith(host.Scene.FindObjectsOfType<Image>(includeInactive: true).Select(static image => image.Texture)
                .Concat(host.Scene.FindObjectsOfType<Dotmosa.Runtime.Rendering.MeshRenderer>(includeInactive: true).Select(static mesh => mesh.Material?.MainTexture))
                .OfType<Texture2D>()
                .Where(static texture => texture.Name is "shape" or "tick badge" or "cell frame"));
            // Counts add up over the calls, so a tile found on two screens counts twice.
            tiles += host.Scene.FindObjectsOfType<Dotmosa.Library.PictureTile>().Count;
        }

        using GameHost host = GameHost.OpenFirstPicture(new Color32[,] { { Blue, Blue }, { Yellow, Yellow } });
        Gather(host);
        host.TapCell(0, 0);
        host.PressKey(Key.Back);
        host.Step(2);
        Gather(host);
        host.Controls.OnBackToCollections();
        host.Click(nameof(Dotmosa.Library.Controls.OnMyWorksClicked));
        host.Step(2);
        Gather(host);
        // The pixels become a hex string because strings group by content, which arrays would not.
        // The width is part of the key because the same bytes could form another shape: 2 × 8 and
        // 4 × 4 pixels of one colour have equal bytes. Equal width and equal length then leave
        // just one possible height.
        List<string> twins = [.. painted
            .GroupBy(static texture => (texture.Width, Convert.ToHexString(System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.Pixels32))))
            .Where(static group => group.Count() > 1)
            .Select(static group => $"{group.Count()} textures of {group.Key.Width} × {group.Key.Width} alike")];

        Assert.True(tiles >= 2, $"{tiles} picture tiles shown");
        Assert.True(painted.Count >= 8, $"{painted.Count} painted textures");
        Assert.Empty(twins);
    }

    [Fact]
    public void A_pill_button_keeps_its_label_clear_of_its_rounded_ends()
    {
        using GameHost host = GameHost.Start();
        var pills = host.Scene.FindObjectsOfType<Button>(includeInactive: true)
            .Select(static button => (button.GameObject.Name, Fill: button.GetComponent<Image>(), Label: button.Transform.Find("Label")))
            .Where(static pill => pill.Fill is { CornerRadius: > 0 } && pill.Label?.GameObject.GetComponent<Text>() is not null)
            .ToList();

        // Names one button that must have passed the filter; without it, a filter that matched
        // nothing would let the check over all pills succeed.
        Assert.Contains(pills, static pill => pill.Name == nameof(Dotmosa.Engagement.MyGDPR.AskAgain));
        Assert.All(pills, pill =>
        {
            Rect button = pill.Fill!.GameObject.RequireComponent<RectTransform>().CanvasRect;
            Rect label = pill.Label!.GameObject.RequireComponent<RectTransform>().CanvasRect;
            // Half the corner radius must stay free at both ends: with radius 20 on a button from
            // 100 to 300, the label has to lie within 110 and 290. The 0.01 allows for float
            // rounding.
            float clear = pill.Fill.CornerRadius / 2;
            Assert.True(label.X >= button.X + clear - 0.01f && label.X + label.Width <= button.X + button.Width - clear + 0.01f,
                $"{pill.Name}: its label spans {label.X}..{label.X + label.Width} on a button {button.X}..{button.X + button.Width}");
        });
    }

    [Fact]
    public void The_picker_button_is_lit_exactly_while_the_picker_waits_for_a_cell()
    {
        using GameHost host = Open();
        GameObject picker = host.FindShown(nameof(host.Worker.SelectorClicked))!;
        Image fill = picker.RequireComponent<Image>();
        Text label = picker.GetComponentInChildren<Text>()!;
        (Color Fill, Color Ink) idle = (fill.Color, label.Color);
        host.TapCell(0, 0);

        host.Click(nameof(host.Worker.SelectorClicked));
        (Color Fill, Color Ink) waiting = (fill.Color, label.Color);
        // This tap gives the waiting picker its cell, which ends the picking; the colours must
        // then equal the idle pair again.
        host.TapCell(0, 0);

        Assert.NotEqual(idle.Fill, waiting.Fill);
        Assert.NotEqual(idle.Ink, waiting.Ink);
        Assert.False(host.Worker.IsPicking);
        Assert.Equal(idle, (fill.Color, label.Color));
    }

    [Fact]
    public void The_animation_button_says_the_animation_is_being_made_until_it_can_be_shared()
    {
        using GameHost host = Open();
        // Paints all four cells: the left column with the colour active at the start, then the
        // right column after choosing "1".
        host.TapCell(0, 0);
        host.TapCell(0, 1);
        host.Click("1");
        host.TapCell(1, 0);
        host.TapCell(1, 1);
        host.Wait(3.5f);
        Text label = host.GifShareButton.GetComponentInChildren<Text>()!;

        host.Click(nameof(host.Controls.OnApplyButtonClicked));
        host.Wait(0.2f);
        // Copied now because the same label is read again after the second wait, when its text has
        // changed.
        string whileWritten = label.Value;
        host.Wait(2);

        Assert.Equal(("Making the animation…", "Share animation"), (whileWritten, label.Value));
        Assert.True(host.GifShareButton.Interactable);
    }

    [Fact]
    public void The_exit_question_takes_the_fingers_over_the_rate_us_and_consent_questions()
    {
        // Not answered yet, so that the consent question stays up.
        using GameHost host = GameHost.Start(static h => h.Preferences.DeleteKey(StoredNames.ConsentAnswerKey));
        host.Named("rateUsPanel").SetActive(true);
        host.Scene.Find("gpdrPanel")!.SetActive(true);
        host.Named("exitWindow").SetActive(true);
        host.Step();

        // All three panels are active at this moment, so the centre of the screen shows which of
        // them gets the touch.
        Graphic? hit = host.Scene.Ui.HitTest(host.Scene.ScreenSize / 2);

        // Still open beneath, though out of sight: it is there again when the player stays.
        Assert.True(host.Scene.Find("gpdrPanel")!.ActiveInHierarchy);
        Assert.NotNull(hit);
        // The hit may be any graphic inside the window, so its ancestry is checked and not its
        // name.
        Assert.True(hit.Transform.IsChildOf(host.Named("exitWindow").Transform));
    }

    [Fact]
    public void The_exit_question_hides_the_questions_beneath_it_until_the_player_stays()
    {
        using GameHost host = GameHost.Start(static h => h.Preferences.DeleteKey(StoredNames.ConsentAnswerKey));
        Transform consent = host.Scene.Find("gpdrPanel")!.Transform;
        consent.GameObject.SetActive(true);
        host.Step();

        // The Back key brings up the exit question here, so the hiding is tested along the
        // player's own path.
        host.PressKey(Key.Back);
        host.Step();
        // The rate-us question, opened while the exit question is up, stays out of sight too.
        host.Named("rateUsPanel").SetActive(true);
        host.Step();
        // Effective alpha is read for both panels before Stay is clicked, as that click makes them
        // visible again. Both panels stay active throughout, so the active flag could not show the
        // difference.
        float[] whileAsked = [CanvasGroup.EffectiveAlpha(consent), CanvasGroup.EffectiveAlpha(host.Named("rateUsPanel").Transform)];

        host.Click("OnStayClicked");
        host.Step();

        Assert.Equal([0f, 0f], whileAsked);
        Assert.False(host.IsShown("exitWindow"));
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(consent));
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(host.Named("rateUsPanel").Transform));
    }
}
