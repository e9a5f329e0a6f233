using System.Diagnostics;
using System.Globalization;
using Dotmosa.Library;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Bench.Game;

/// <summary>
/// Every frame of the game from the apply button to the replay's last GIF frame, timed one by one, for a finished
/// picture of 40 scattered colours through the disc overlay, once its last save is written: the longest frame before the replay starts (the share
/// image enlarged, then frames that wait while a worker encodes and writes it), and the longest and median of the
/// replay's frames. The replay runs the same frames every time, so each of its frames' time is the least of several
/// runs: what is left of a shared machine's pauses is the frame's own work. Every run's longest frames are printed too,
/// with what the process allocated (every thread) and the collections of generation 1 and 2 from the apply button to
/// the replay's start, and the collections while the replay ran: a collection stalls the frame it falls in. Run as
/// <c>dotnet run -c Release --project bench/Dotmosa.Bench -- replay-frames 64 512</c>.
/// </summary>
internal static class ReplayFrameTimes
{
    public const string Command = "replay-frames";

    private const int DiscOverlay = 1;
    private const int Runs = 5;
    private const int FramesRoom = 1 << 17;

    public static void Print(IEnumerable<int> sides)
    {
        foreach (int side in sides)
        {
            Measure(side);
            double sharing = double.MaxValue;
            double[] replay = [];
            int entries = 0;
            List<string> runs = [];
            for (int run = 0; run < Runs; run++)
            {
                (double[] before, double[] frames, entries, Sharing sharingWork, Collections replaying) = Measure(side);
                sharing = Math.Min(sharing, before.Max());
                replay = run == 0 ? frames : [.. replay.Zip(frames, Math.Min)];
                runs.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{before.Max():F2} / {frames.Max():F2} ms, {sharingWork.Allocated / 1e6:F1} MB, gen1 {sharingWork.Gen1}, gen2 {sharingWork.Gen2}; replay gen1 {replaying.Gen1}, gen2 {replaying.Gen2}"));
            }
            double longest = replay.Max();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{side} × {side}, {entries} entries: longest frame before the replay {sharing:F2} ms; {replay.Length} replay frames, " +
                $"longest {longest:F2} ms (frame {Array.IndexOf(replay, longest) + 1}), median {replay.Order().ElementAt(replay.Length / 2):F2} ms"));
            Console.WriteLine("  each run, longest frame before the replay / of the replay: " + string.Join("; ", runs));
        }
    }

    /// <summary>What the process allocated, and the collections, from the apply button to the replay's start.</summary>
    private readonly record struct Sharing(long Allocated, int Gen1, int Gen2);

    /// <summary>The collections of generation 1 and 2 while the replay ran.</summary>
    private readonly record struct Collections(int Gen1, int Gen2);

    private static (double[] Before, double[] Replay, int Entries, Sharing Sharing, Collections Replaying) Measure(int side)
    {
        using HeadlessGame game = HeadlessGame.WithPicture(side, 40);
        game.FinishPicture();
        game.Scene.Find("masksParent")!.Transform.GetChild(DiscOverlay).GameObject.RequireComponent<Toggle>().IsOn = true;
        game.Step(2);
        // The finished picture's last save is written by then: a player spends seconds over the overlays.
        game.Worker.App.Store.WaitForWrites();
        // Room for every frame to come: the lists' growth would allocate in the window measured, and a collection it
        // set off would stall no frame timed.
        List<double> before = new(FramesRoom), replay = new(FramesRoom);
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        int gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        game.Scene.FindObjectOfType<Controls>(includeInactive: true)!.OnApplyButtonClicked();
        Sharing sharing = default;
        do
        {
            long begun = Stopwatch.GetTimestamp();
            game.Step();
            (game.Replay.IsRecording || replay.Count > 0 ? replay : before).Add(Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
            if (replay.Count == 0)
                sharing = new Sharing(GC.GetTotalAllocatedBytes(precise: true) - allocated, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        }
        while (replay.Count == 0 || game.Replay.IsRecording);
        var replaying = new Collections(GC.CollectionCount(1) - gen1 - sharing.Gen1, GC.CollectionCount(2) - gen2 - sharing.Gen2);
        return ([.. before], [.. replay], game.Worker.Session!.Record.coloringQueue.Count, sharing, replaying);
    }
}
