/*
 * Starts the game over a data directory seeded with leftover and ordinary files and checks which
 * ones survive. A file goes only if its name is one of the game's own with a temporary ending and
 * it was last written before the start; both conditions are tried separately.
 */
using Dotmosa.Tests.Hosting;

namespace Dotmosa.Tests.Library;

/// <summary>What a game killed in the middle of a write left behind is cleared at the next start, and nothing else.</summary>
public sealed class LeftoverTemporariesTests
{
    [Fact]
    public void The_start_removes_the_games_own_temporary_files_from_before_it_and_nothing_else()
    {
        string[] leftovers = ["image0b3.txt.4242.tmp", "image-1a2gif.gif.tmp", "savedImagesInfo.txt.77.tmp", "preferences.json.9.tmp"];
        // Each name misses the pattern in one way: no game file's name in front, no `.tmp` at the
        // end, another program's file, or the real progress file itself.
        string[] kept = ["notes.tmp", "image0b3.txt.unreadable-20261201-100000", "holiday.png.12.tmp", "image0b3.txt"];
        const string newer = "image0b4.txt.31337.tmp";
        DateTime before = default, after = default;
        using GameHost host = GameHost.Start(h =>
        {
            // Times are set against the host's clock, not the machine's. The newer file has a
            // matching name and stays only because its time is a minute after the start.
            before = h.Clock.Now.AddHours(-1);
            after = h.Clock.Now.AddMinutes(1);
            foreach (string name in leftovers.Concat(kept).Append(newer))
            {
                string path = Path.Combine(h.DataDirectory, name);
                File.WriteAllText(path, "half");
                File.SetLastWriteTime(path, name == newer ? after : before);
            }
        });

        Assert.All(leftovers, name => Assert.False(File.Exists(Path.Combine(host.DataDirectory, name)), name));
        Assert.All(kept.Append(newer), name => Assert.True(File.Exists(Path.Combine(host.DataDirectory, name)), name));
        // One log line per removed file also shows that nothing beyond the expected names was
        // taken.
        Assert.Equal(leftovers.Length, host.Log.Lines.Count(static l => l.Contains("Removed the leftover", StringComparison.Ordinal)));
    }
}
