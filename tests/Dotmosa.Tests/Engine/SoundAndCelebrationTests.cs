/*
 * Colours a 2 × 2 picture on the colouring screen and checks the feedback: which sounds are asked
 * for, and when confetti is on show. Open stores the sound preference and loads the picture, and
 * taps then drive it from a first cell to a finished colour and a finished picture. Sounds are
 * read from the list kept by the recording audio service, confetti from whether the "celebration"
 * object is shown and how many children it has.
 */
using Dotmosa.Common;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Tests.Fakes;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Engine;

/// <summary>The sounds and the confetti that colouring gives, on the real colouring screen without an audio device.</summary>
public sealed class SoundAndCelebrationTests
{
    private static readonly Color32 Red = new(220, 30, 30, 255);
    private static readonly Color32 Blue = new(30, 60, 220, 255);

    /// <summary>A 2 × 2 picture: the top row red (colour 0), the bottom row blue (colour 1).</summary>
    private static GameHost Open(int sound = 1) =>
        GameHost.OpenPicture(new[,] { { Blue, Red }, { Blue, Red } }, h => h.Preferences.SetInt(StoredNames.SoundKey, sound));

    /// <summary>
    /// The list keeps the order of playing and is not cleared between checks, so a test sees all
    /// sounds since the picture opened.
    /// </summary>
    private static IReadOnlyList<string> Played(GameHost host) => ((RecordingAudio)host.Services.Audio).Played;

    [Fact]
    public void A_tap_a_wrong_colour_a_finished_colour_and_a_finished_picture_each_sound_their_own()
    {
        using GameHost host = Open();

        // Red is selected: a right cell, red on blue, the same tap again to take it off, then the
        // last red cell. After the switch to blue come a right cell and the last one. Six taps
        // give six sounds, so finishing replaces the tap sound and does not add to it.
        host.TapCell(0, 1);
        host.TapCell(0, 0);
        host.TapCell(0, 0);
        host.TapCell(1, 1);
        host.Click("1");
        host.TapCell(0, 0);
        host.TapCell(1, 0);

        Assert.Equal(
        [
            StoredNames.TapSound, StoredNames.WrongColourSound, StoredNames.TapSound, StoredNames.ColourFinishedSound,
            StoredNames.TapSound, StoredNames.PictureFinishedSound,
        ], Played(host));
    }

    [Fact]
    public void With_sound_turned_off_nothing_plays()
    {
        using GameHost host = Open(sound: 0);

        // With sound on, these two taps would give the tap sound and the finished colour sound.
        host.TapCell(0, 1);
        host.TapCell(1, 1);

        Assert.Empty(Played(host));
    }

    [Fact]
    public void Sound_turned_off_and_on_in_the_settings_over_the_picture_holds_from_the_next_tap()
    {
        using GameHost host = Open();
        host.Click(Dotmosa.SceneSetup.GameSceneBuilder.OpenSettingsName);
        // The switch in the settings is clicked by the name of its preference key.
        host.Click(StoredNames.SoundKey);
        host.Click("CloseSettings");

        host.TapCell(0, 1);
        Assert.Empty(Played(host));

        host.Click(Dotmosa.SceneSetup.GameSceneBuilder.OpenSettingsName);
        host.Click(StoredNames.SoundKey);
        host.Click("CloseSettings");
        host.TapCell(0, 0);

        // Red on a blue cell sounds wrong, and as the sole entry it shows that the silent tap was
        // not played late.
        Assert.Equal([StoredNames.WrongColourSound], Played(host));
    }

    [Fact]
    public void A_finished_colour_gets_a_short_burst_of_confetti_that_ends_by_itself()
    {
        using GameHost host = Open();
        host.TapCell(0, 1);
        Assert.False(host.IsShown("celebration"));

        host.TapCell(1, 1);
        Assert.True(host.IsShown("celebration"));

        // No click is made here, so the burst has to end on time alone.
        host.Wait(1.5f);
        Assert.False(host.IsShown("celebration"));
    }

    [Fact]
    public void A_finished_picture_rains_confetti_until_a_click_skips_it()
    {
        using GameHost host = Open();
        host.TapCell(0, 1);
        host.TapCell(1, 1);
        host.Click("1");
        host.TapCell(0, 0);
        // These frames give the burst for finished red time to pass, so that the confetti seen
        // next belongs to the finished picture.
        host.Step(90);
        host.TapCell(1, 0);
        Assert.True(host.IsShown("celebration"));
        Assert.True(host.FindShown("celebration")!.Transform.ChildCount >= 90);
        host.Step(30);
        Assert.True(host.IsShown("celebration"));

        host.TapScreen(new System.Numerics.Vector2(270, 700));

        Assert.False(host.IsShown("celebration"));
    }
}
