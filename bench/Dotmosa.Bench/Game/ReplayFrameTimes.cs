using System.Diagnostics;
using System.Globalization;
using Dotmosa.Library;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Bench.Game;

/// <summary>
/// Every frame of the game from the apply button to the replay's last GIF frame, timed one by one, for a finished
/// picture of 40 scattered colours through the disc overlay: the longest frame before the replay starts (the share
/// image enlarged, then frames that wait while a worker encodes and writes it), and the longest and median of the
/// replay's frames. The replay runs the same frames every time, so each of its frames' time is the least of several
/// runs: what is left of a shared machine's pauses is the frame's own work. Run as
/// <c>dotnet run -c Release --project bench/Dotmosa.Bench -- replay-frames 64 512</c>.
/// </summary>
internal static class ReplayFrameTimes
{
    public const string Command = "replay-frames";

    private const int DiscOverlay = 1;
    private const int Runs = 5;

    public static void Print(IEnumerable<int> sides)
    {
        foreach (int side in sides)
        {
            Measure(side);
            double sharing = double.MaxValue;
            double[] replay = [];
            int entries = 0;
            for (int run = 0; run < Runs; run++)
            {
                (double[] before, double[] frames, entries) = Measure(side);
                sharing = Math.Min(sharing, before.Max());
                replay = run == 0 ? frames : [.. replay.Zip(frames, Math.Min)];
            }
            double longest = replay.Max();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{side} × {side}, {entries} entries: longest frame before the replay {sharing:F2} ms; {replay.Length} replay frames, " +
                $"longest {longest:F2} ms (frame {Array.IndexOf(replay, longest) + 1}), median {replay.Order().ElementAt(replay.Length / 2):F2} ms"));
        }
    }

    private static (double[] Before, double[] Replay, int Entries) Measure(int side)
    {
        using HeadlessGame game = HeadlessGame.WithPicture(side, 40);
        game.FinishPicture();
        game.Scene.Find("masksParent")!.Transform.GetChild(DiscOverlay).GameObject.RequireComponent<Toggle>().IsOn = true;
        game.Step(2);
        game.Scene.FindObjectOfType<Controls>(includeInactive: true)!.OnApplyButtonClicked();
        List<double> before = [], replay = [];
        do
        {
            long begun = Stopwatch.GetTimestamp();
            game.Step();
            (game.Replay.IsRecording || replay.Count > 0 ? replay : before).Add(Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
        }
        while (replay.Count == 0 || game.Replay.IsRecording);
        return ([.. before], [.. replay], game.Worker.Session!.Record.coloringQueue.Count);
    }
}
