/*
 * Exercises ScreenFlow on a bare scene, without starting the game. Fixture makes the scene, the
 * flow and its cover; a test adds roots, registers screens and dialogs, calls Begin with the first
 * screen and then moves on with GoTo. Results are read from which roots are active, from how often
 * a root was switched off, and from a log that the entering and leaving callbacks fill in order.
 */
using Dotmosa.Library;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Routines;

namespace Dotmosa.Tests.Library;

public sealed class ScreenFlowTests
{
    private sealed class Host : Component;

    /// <summary>Counts how often its object was switched on and off, to tell a root kept up from one hidden and shown again.</summary>
    private sealed class Switches : Component
    {
        public int Off { get; private set; }

        protected override void OnDisable() => Off++;
    }

    private sealed class Fixture
    {
        /// <summary>
        /// The scene must come first, since Root, called for the cover on the next line, creates
        /// its object in it.
        /// </summary>
        public Fixture()
        {
            Scene = new Scene();
            Flow = new ScreenFlow(Scene.CreateObject("host").AddComponent<Host>(), Root("cover", active: false));
        }

        public Scene Scene { get; }
        public ScreenFlow Flow { get; }
        public List<string> Log { get; } = [];

        public GameObject Root(string name, bool active = false)
        {
            GameObject root = Scene.CreateObject(name);
            // Added before the root is set inactive, so a root made hidden can already have
            // counted one switching off. Tests therefore compare with an earlier reading, or use a
            // root that began active.
            root.AddComponent<Switches>();
            root.SetActive(active);
            return root;
        }

        /// <summary>
        /// Both callbacks write the screen's name to the log, so one list shows the order in which
        /// screens were left and entered.
        /// </summary>
        public void Add(Screen screen, params GameObject[] roots) =>
            Flow.Add(new ScreenEntry(screen, roots, () => Log.Add("enter " + screen), () => Log.Add("leave " + screen)));
    }

    [Fact]
    public void Going_on_hides_what_the_next_screen_does_not_share_shows_its_roots_and_runs_leaving_then_entering()
    {
        var f = new Fixture();
        GameObject list = f.Root("list", active: true), world = f.Root("world"), tools = f.Root("tools"), chooser = f.Root("chooser");
        f.Add(Screen.PictureList, list);
        f.Add(Screen.Colouring, tools, world);
        f.Add(Screen.Finished, chooser, world);
        // Begin does not run the entering callback: the log checked at the end starts with leaving
        // this screen.
        f.Flow.Begin(Screen.PictureList);

        f.Flow.GoTo(Screen.Colouring);
        // Read while the shared root is up. If the next move hid it and showed it again, it would
        // end active all the same, and only this count would differ.
        int worldOff = world.RequireComponent<Switches>().Off;
        f.Flow.GoTo(Screen.Finished);

        Assert.Equal(Screen.Finished, f.Flow.Current);
        Assert.Equal([false, true, false, true], new[] { list, world, tools, chooser }.Select(static o => o.ActiveSelf));
        Assert.Equal(worldOff, world.RequireComponent<Switches>().Off);
        Assert.Equal(["leave PictureList", "enter Colouring", "leave Colouring", "enter Finished"], f.Log);
    }

    [Fact]
    public void Going_to_the_screen_shown_only_uncovers_it()
    {
        var f = new Fixture();
        GameObject list = f.Root("list", active: true);
        f.Add(Screen.PictureList, list);
        f.Flow.Begin(Screen.PictureList);
        f.Flow.Cover();
        GameObject cover = f.Scene.Find("cover")!;
        Assert.True(cover.ActiveSelf);

        f.Flow.GoTo(Screen.PictureList);

        Assert.False(cover.ActiveSelf);
        Assert.True(list.ActiveSelf);
        // The root began active and must never have been switched off, so the screen was not
        // hidden and shown again; the empty log says the same of the callbacks.
        Assert.Equal(0, list.RequireComponent<Switches>().Off);
        Assert.Empty(f.Log);
    }

    [Fact]
    public void Leaving_a_screen_stops_its_routines_and_closes_its_dialogs_but_not_those_over_every_screen()
    {
        var f = new Fixture();
        f.Add(Screen.CollectionList, f.Root("collections", active: true));
        f.Add(Screen.PictureList, f.Root("pictures"));
        GameObject question = f.Root("question"), help = f.Root("help");
        f.Flow.Add(new DialogEntry(question, Screen.CollectionList));
        // A dialog with no screen of its own lies over every screen, so leaving the collection
        // list must not close it.
        f.Flow.Add(new DialogEntry(help, Over: null));
        f.Flow.Begin(Screen.CollectionList);
        int steps = 0;
        Routine routine = f.Flow.Run(Counting());
        f.Flow.Open(question);
        f.Flow.Open(help);
        f.Scene.Step(0.02f);

        f.Flow.GoTo(Screen.PictureList);
        f.Scene.Step(0.02f);

        Assert.False(routine.IsRunning);
        // Both counts were made before the move. A routine still running would have made a third
        // in the second step.
        Assert.Equal(2, steps);
        Assert.False(f.Flow.IsOpen(question));
        Assert.True(f.Flow.IsOpen(help));

        // Has no end of its own, so it can stop only because the flow stops it.
        IEnumerator<Wait> Counting()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void The_back_key_closes_the_first_open_dialog_of_the_screen_shown_that_it_may_close()
    {
        var f = new Fixture();
        f.Add(Screen.CollectionList, f.Root("collections", active: true));
        GameObject help = f.Root("help"), asked = f.Root("asked"), elsewhere = f.Root("elsewhere");
        f.Flow.Add(new DialogEntry(help, Over: null));
        f.Flow.Add(new DialogEntry(elsewhere, Screen.PictureList));
        f.Flow.Add(new DialogEntry(asked, Screen.CollectionList, ClosedByBack: false));
        f.Flow.Begin(Screen.CollectionList);
        f.Flow.Open(help);
        f.Flow.Open(asked);
        // Switched on directly, past the flow, because its screen is not the one shown. It is
        // there to prove that the back key passes over dialogs of other screens.
        elsewhere.SetActive(true);

        Assert.True(f.Flow.CloseTopDialog());
        // Of the two still up, one may not be closed by the back key and the other belongs to
        // another screen, so nothing is closed and the answer is false.
        Assert.False(f.Flow.CloseTopDialog());

        Assert.Equal([false, true, true], new[] { help, asked, elsewhere }.Select(static o => o.ActiveSelf));
    }

    [Fact]
    public void A_root_that_moves_the_flow_on_as_it_shows_ends_the_entering_of_its_screen()
    {
        var f = new Fixture();
        GameObject list = f.Root("list", active: true), failing = f.Root("failing"), after = f.Root("after");
        f.Add(Screen.PictureList, list);
        f.Add(Screen.Colouring, failing, after);
        f.Flow.Begin(Screen.PictureList);
        // Added while the root is still hidden, so its OnEnable runs only once GoTo shows the
        // root, in the middle of entering the screen.
        failing.AddComponent(new GoesBack(f.Flow));

        f.Flow.GoTo(Screen.Colouring);

        Assert.Equal(Screen.PictureList, f.Flow.Current);
        Assert.Equal([true, false, false], new[] { list, failing, after }.Select(static o => o.ActiveSelf));
        // The move to Colouring leaves PictureList and shows the failing root, which at once goes
        // back: Colouring is left and PictureList entered. The first move must then stop, so
        // Colouring is never logged as entered and its second root stays hidden.
        Assert.Equal(["leave PictureList", "leave Colouring", "enter PictureList"], f.Log);
    }

    /// <summary>A screen that cannot open: showing it sends the flow back at once, as a picture that cannot be read does.</summary>
    private sealed class GoesBack(ScreenFlow flow) : Component
    {
        /// <summary>
        /// Calls GoTo from inside a GoTo that is still showing roots, which is the nesting this
        /// test is about.
        /// </summary>
        protected override void OnEnable() => flow.GoTo(Screen.PictureList);
    }
}
