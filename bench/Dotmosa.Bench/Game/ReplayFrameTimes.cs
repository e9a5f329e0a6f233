using System.Diagnostics;
using System.Globalization;
using Dotmosa.Library;
using Dotmosa.Runtime.UI;

namespace Dotmosa.Bench.Game;

/// <summary>
/// Every frame of the game from the apply button to the replay's last GIF frame, timed one by one, for a finished
/// picture of 40 scattered colours through the disc overlay: the frame that writes the share PNG, and the longest and
/// median of the frames after it, which prepare and write the replay. The replay runs the same frames every time, so
/// each frame's time is the least of several runs: what is left of a shared machine's pauses is the frame's own work.
/// Run as <c>dotnet run -c Release --project bench/Dotmosa.Bench -- replay-frames 64 512</c>.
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
            (double[] frames, int entries) = Measure(side);
            for (int run = 0; run < Runs; run++)
            {
                (double[] again, _) = Measure(side);
                for (int i = 0; i < frames.Length; i++)
                    frames[i] = run == 0 ? again[i] : Math.Min(frames[i], again[i]);
            }
            int share = Array.IndexOf(frames, frames.Max());
            double[] replay = frames[(share + 1)..];
            double longest = replay.Max();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{side} × {side}, {entries} entries: share PNG frame {frames[share]:F1} ms; then {replay.Length} frames, " +
                $"longest {longest:F2} ms (frame {Array.IndexOf(replay, longest) + 1}), median {replay.Order().ElementAt(replay.Length / 2):F2} ms"));
        }
    }

    private static (double[] Frames, int Entries) Measure(int side)
    {
        using HeadlessGame game = HeadlessGame.WithPicture(side, 40);
        game.FinishPicture();
        game.Scene.Find("masksParent")!.Transform.GetChild(DiscOverlay).GameObject.RequireComponent<Toggle>().IsOn = true;
        game.Step(2);
        game.Scene.FindObjectOfType<Controls>(includeInactive: true)!.OnApplyButtonClicked();
        List<double> frames = [];
        do
        {
            long begun = Stopwatch.GetTimestamp();
            game.Step();
            frames.Add(Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
        }
        while (frames.Count < 30 || game.Replay.IsRecording);
        return ([.. frames], game.Worker.Session!.Record.coloringQueue.Count);
    }
}
