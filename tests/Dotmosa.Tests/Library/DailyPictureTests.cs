/*
 * Checks the daily picture at three depths: the choice `DailyPicture.For` makes from a date, a
 * catalogue and a test for finished pictures; the streak `DailyStreak` keeps in the preferences;
 * and the tile and reminders of a started game. The scene tests read the tile through
 * `CollectionGrid` and `TileTexts`, which need it to be the first child of the grid. A host whose
 * clock is not advanced stands on 22 December 2026, and the expected titles and the stored day
 * rest on that date.
 */
using Dotmosa.Android;
using Dotmosa.Common;
using Dotmosa.Desktop.JavaStandIns;
using Dotmosa.Engine;
using Dotmosa.Library;
using Dotmosa.Runtime.Input;
using Dotmosa.Runtime.UI;
using Dotmosa.SceneSetup;
using Dotmosa.Tests.Fakes;
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>The daily picture: chosen by the date alone, first on the collection list, and its streak.</summary>
public sealed class DailyPictureTests
{
    /// <summary>
    /// Collections made here are all alike, with pictures named p0, p1 and so on, so two catalogues
    /// of the same size offer the choice nothing to tell them apart by.
    /// </summary>
    private static PicturesCollections Catalogue(int collections, int pictures) => new()
    {
        collections = [.. Enumerable.Range(0, collections).Select(_ => new PicturesCollection { pictureName = [.. Enumerable.Range(0, pictures).Select(i => "p" + i)] })],
    };

    [Fact]
    public void A_day_has_one_picture_whatever_asks_and_the_days_spread_over_the_catalogue()
    {
        // Seven collections of 16 give 112 pictures, enough for the 31 days below to differ.
        PicturesCollections catalogue = Catalogue(7, 16);
        DateOnly first = new(2026, 12, 1);

        PictureId?[] days = [.. Enumerable.Range(0, 31).Select(d => DailyPicture.For(first.AddDays(d), catalogue, _ => false))];

        // A fresh catalogue is built for each day, so the picks can only agree if they follow from
        // the date and the contents, not from the catalogue object or an earlier call.
        Assert.Equal(days, Enumerable.Range(0, 31).Select(d => DailyPicture.For(first.AddDays(d), Catalogue(7, 16), _ => false)));
        // At least 25 different pictures in 31 days leaves room for six repeats, since the choice
        // by date does not promise a new picture each day.
        Assert.True(days.Distinct().Count() >= 25, "a month of days picks mostly different pictures");
        Assert.True(days.Select(d => d!.Value.Collection).Distinct().Count() >= 5, "the days reach most collections");
    }

    [Fact]
    public void A_finished_picture_gives_way_to_the_next_one_not_finished_and_with_all_finished_the_day_keeps_its_own()
    {
        PicturesCollections catalogue = Catalogue(2, 3);
        DateOnly day = new(2027, 3, 14);
        // With nothing finished, the pick is the day's own picture, against which the other
        // answers are compared.
        PictureId own = DailyPicture.For(day, catalogue, _ => false)!.Value;

        // Only the day's own picture counts as finished here, so the choice has to move on to
        // another.
        PictureId? instead = DailyPicture.For(day, catalogue, id => id == own);

        Assert.NotEqual(own, instead);
        // When every picture is finished there is none to move on to, and the day falls back to
        // its own; a catalogue without collections gives null instead.
        Assert.Equal(own, DailyPicture.For(day, catalogue, _ => true));
        Assert.Null(DailyPicture.For(day, new PicturesCollections(), _ => false));
    }

    /// <summary>
    /// Finishing twice on a day counts once, so 0, 0, 1 shows 2. For 0, 1, 3 the streak reaches 2,
    /// day 2 is missed, and finishing on day 3 starts again at 1.
    /// </summary>
    [Theory]
    // Days on which the daily picture was finished, counted from 1 June, and the streak shown on the day after the last.
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new[] { 0, 0, 1 }, 2)]
    [InlineData(new[] { 0, 1, 3 }, 1)]
    [InlineData(new[] { 0, 1, 2, 4, 5 }, 2)]
    public void The_streak_counts_days_in_a_row_and_a_missed_day_starts_it_again(int[] finishedOn, int shown)
    {
        using var app = new TestServices();
        var streak = new DailyStreak(app.Preferences);
        DateOnly june = new(2026, 6, 1);

        foreach (int day in finishedOn)
            streak.Finished(june.AddDays(day));

        DateOnly last = june.AddDays(finishedOn[^1]);
        // The streak still stands on the day after the last finish, because that day's picture can
        // yet be done. Two days after, a whole day has passed without one and it reads 0.
        Assert.Equal((shown, shown), (streak.On(last), streak.On(last.AddDays(1))));
        Assert.Equal(0, streak.On(last.AddDays(2)));
    }

    /// <summary>
    /// The rate key is set beforehand so that the rate-us prompt does not cover the collection list
    /// while the tile is read and clicked.
    /// </summary>
    [Fact]
    public void The_tile_leads_the_collection_list_with_the_same_picture_on_two_runs_and_finishing_it_raises_the_streak()
    {
        using GameHost first = GameHost.Start(static h => h.Preferences.SetInt(StoredNames.RateKey, 2));
        Assert.Equal("Daily", CollectionGrid(first).GetChild(0).GameObject.Name);
        Assert.Equal(("Daily · 22 Dec", "Streak 0"), TileTexts(first));

        first.Click("Daily");
        first.Step(3);
        PictureId daily = first.Worker.Session!.Id;
        Assert.Equal(Screen.Colouring, first.Controls.CurrentScreen);
        using GameHost second = first.NextRun();
        second.Click("Daily");
        second.Step(3);
        // The first run opened the picture without finishing it, so it must still be the day's
        // choice in the second.
        Assert.Equal(daily, second.Worker.Session!.Id);

        // Finishing and then pressing Back twice returns to the collection list, where the tile
        // has to show the new streak without a restart.
        second.FinishPicture();
        second.PressKey(Key.Back);
        second.Step(2);
        second.PressKey(Key.Back);
        second.Step(2);

        Assert.Equal(Screen.CollectionList, second.Controls.CurrentScreen);
        Assert.Equal("Streak 1", TileTexts(second).Streak);
        second.Click("Daily");
        second.Wait(1);
        // Once finished, the daily picture stays the one for today: the tile opens the same
        // picture on its finished screen rather than giving way to an unfinished one.
        Assert.Equal((daily, Screen.Finished), (second.Worker.Session!.Id, second.Controls.CurrentScreen));
        // Both the count and the day are stored, the day as year-month-day, so that a later start
        // can tell whether the streak goes on.
        Assert.Equal(1, second.Preferences.GetInt(StoredNames.DailyStreakKey));
        Assert.Equal("2026-12-22", second.Preferences.GetString(StoredNames.DailyDayKey));
    }

    [Theory]
    [InlineData("en", "Daily · 22 Dec", "Streak 0")]
    [InlineData("de", "Tagesbild · 22. Dez.", "Serie 0")]
    [InlineData("es", "Del día · 22 dic", "Racha 0")]
    [InlineData("fr", "Du jour · 22 déc.", "Série 0")]
    public void The_tile_names_the_day_in_the_language_of_the_start_and_in_one_chosen_in_the_settings(string language, string title, string streak)
    {
        using GameHost started = GameHost.Start(h => h.Preferences.SetString(StoredNames.LanguageKey, language));
        Assert.Equal((title, streak), TileTexts(started));

        using GameHost switched = GameHost.Start(static h => h.Preferences.SetString(StoredNames.LanguageKey, "en"));
        switched.Click(GameSceneBuilder.OpenSettingsName);
        // Each press moves the setting to another language, so the loop presses until the wanted
        // one is stored. For "en" it presses not at all, and the bound of five makes an
        // unreachable language fail at the texts below instead of looping for ever.
        for (int press = 0; press < 5 && switched.Preferences.GetString(StoredNames.LanguageKey) != language; press++)
            switched.Click(StoredNames.LanguageKey);
        switched.Click("CloseSettings");
        // The tile built under English must have taken on the new language by the time the
        // settings close, with no new start.
        Assert.Equal((title, streak), TileTexts(switched));
    }

    [Fact]
    public async Task Each_reminder_names_the_picture_the_daily_tile_opens_on_its_day()
    {
        var commands = new FakeCommands("systemd-run", "notify-send", "systemctl");
        NotifyHelper? reminders = null;
        using (GameHost today = GameHost.Start(h =>
        {
            DesktopJavaClasses.RegisterAll(h.Java, h.Scene, StandInRig.ReceiverName, commands, new PicturesFolder(() => h.DataDirectory), hasUserBus: true);
            // The test makes its own helper over the same fake commands and registers it after the
            // others, so that it holds the very object whose work it has to wait for.
            reminders = new NotifyHelper(commands, hasUserBus: true, h.Log, h.Scene, Notification.ObjectName);
            h.Java.Register(JavaNames.NotifyHelperClass, reminders);
        }))
        {
            // Reminders are sent in the background; waiting for the helper to be idle while the
            // host is alive ensures that all commands are recorded before they are read.
            await reminders!.Idle;
        }

        // The message is the last argument of each recorded command, and the three commands are
        // expected in the order of their days.
        string[] named = [.. commands.Ran.Select(command => command[^1])];
        Assert.Equal(3, named.Length);
        // Reminder `day - 1` belongs to the start `day` days ahead: the first message, at index 0,
        // is compared with the picture tomorrow's tile opens.
        for (int day = 1; day <= 3; day++)
        {
            using GameHost thatDay = GameHost.Start(h => h.Clock.Advance(TimeSpan.FromDays(day)));
            thatDay.Click("Daily");
            thatDay.Step(3);
            PictureId picture = thatDay.Worker.Session!.Id;
            string collection = thatDay.Services.Localization.Get(thatDay.Controls.Catalogue.collections[picture.Collection].collectionName);
            // Picture indexes count from 0 and the message from 1, so index 4 reads "no. 5".
            Assert.Equal($"Today's picture is {collection} no. {picture.Picture + 1}. Come and colour it!", named[day - 1]);
        }
    }

    private static Dotmosa.Runtime.Core.Transform CollectionGrid(GameHost host) => host.Named("CollectionList").Transform.GetChild(0);

    /// <summary>
    /// The streak is read from the label under "Finished"; a renamed or moved child makes the
    /// lookup throw rather than return an empty text.
    /// </summary>
    private static (string Title, string Streak) TileTexts(GameHost host)
    {
        Dotmosa.Runtime.Core.Transform tile = CollectionGrid(host).GetChild(0);
        return (tile.Find("Title")!.GameObject.GetComponent<Text>()!.Value, tile.Find("Finished")!.Find("Label")!.GameObject.GetComponent<Text>()!.Value);
    }
}
