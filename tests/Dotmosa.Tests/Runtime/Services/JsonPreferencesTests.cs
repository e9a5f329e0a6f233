/*
 * Tests a preference store kept in one JSON file: typed values, the order of keys, failed writes
 * and damaged files. Setting or deleting a value writes the file at once, so a restart is played
 * by constructing a second store on the same path. Writes go through a temporary file beside the
 * real one, which some tests occupy or leave behind. Problems are reported to the log and not
 * thrown, so the tests read the recording log as well as the values.
 */
using Dotmosa.Runtime.Files;
using Dotmosa.Runtime.Services;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Runtime.Services;

public sealed class JsonPreferencesTests : IDisposable
{
    private readonly TempDirectory _directory = new();
    private readonly RecordingLog _log = new();

    /// <summary>
    /// Every store in a test must use this same path, or it would not see what the others wrote.
    /// </summary>
    private string FilePath => _directory.File("prefs.json");

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void Values_survive_a_restart_and_keep_their_types()
    {
        var first = new JsonPreferences(FilePath, _log);
        first.SetInt("numStarted", 3);
        // Zero is stored to show that a key holding 0 differs from a missing key: below, HasKey is
        // true and the default of 1 is not used.
        first.SetInt("result_gdpr", 0);
        first.SetString("NOTIFICATION_ID0", "42");
        first.SetString("rateDate", "22/12/2025 18:42:00");
        first.SetInt("gone", 1);
        first.DeleteKey("gone");

        // Save is not called on the first store, so what is read here must have been written by
        // the setters and DeleteKey themselves.
        var second = new JsonPreferences(FilePath, _log);

        Assert.Equal(3, second.GetInt("numStarted", -1));
        Assert.True(second.HasKey("result_gdpr"));
        Assert.Equal(0, second.GetInt("result_gdpr", 1));
        Assert.Equal("42", second.GetString("NOTIFICATION_ID0"));
        // The text 42 is not converted to a number. Reading a value as the other type gives the
        // default, as if the key were missing, and logs nothing.
        Assert.Equal(-1, second.GetInt("NOTIFICATION_ID0", -1));
        Assert.Null(second.GetString("numStarted"));
        Assert.Equal("22/12/2025 18:42:00", second.GetString("rateDate"));
        Assert.False(second.HasKey("gone"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_file_lists_its_keys_in_ordinal_order_whatever_order_they_were_set_in()
    {
        var preferences = new JsonPreferences(FilePath, _log);
        foreach (string key in new[] { "version", "Zoom", "numStarted", "_first", "10", "9", "b", "a" })
            preferences.SetInt(key, key.Length);
        // Setting a key again with another type replaces the value, so numStarted appears once in
        // the file, as a text.
        preferences.SetString("numStarted", "x");

        // Ordinal order compares character codes: digits come before capitals, then the
        // underscore, then small letters. 10 precedes 9 because the character 1 is lower than 9.
        // The numbers are the key lengths, for example 7 for version.
        Assert.Equal(
            "{\n  \"10\": 2,\n  \"9\": 1,\n  \"Zoom\": 4,\n  \"_first\": 6,\n  \"a\": 1,\n  \"b\": 1,\n  \"numStarted\": \"x\",\n  \"version\": 7\n}",
            File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_that_reads_defaults()
    {
        var preferences = new JsonPreferences(FilePath, _log);

        Assert.False(preferences.HasKey("numStarted"));
        Assert.Equal(-1, preferences.GetInt("numStarted", -1));
        Assert.Equal("none", preferences.GetString("rateDate", "none"));
        // A first start without a file is normal, so nothing is logged, not even as information.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_interrupted_write_is_ignored()
    {
        new JsonPreferences(FilePath, _log).SetInt("version", 2);
        // Plays a process that stopped halfway through a write: the temporary file holds broken
        // JSON, while the real file is still whole.
        File.WriteAllText(AtomicFile.TemporaryPathOf(FilePath), "{\"version\": 9, \"half");

        var restarted = new JsonPreferences(FilePath, _log);
        Assert.Equal(2, restarted.GetInt("version"));
        // The next write must also replace the leftover and not fail because it exists.
        restarted.SetInt("numStarted", 1);

        var again = new JsonPreferences(FilePath, _log);
        Assert.Equal((2, 1), (again.GetInt("version"), again.GetInt("numStarted")));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file_and_the_new_value_in_memory_until_save_succeeds()
    {
        var preferences = new JsonPreferences(FilePath, _log);
        preferences.SetInt("numStarted", 1);
        byte[] before = File.ReadAllBytes(FilePath);
        // A directory at the temporary path keeps the file there from being created, so the next
        // write fails before the real file is touched.
        Directory.CreateDirectory(AtomicFile.TemporaryPathOf(FilePath));

        preferences.SetInt("numStarted", 2);

        Assert.Equal(2, preferences.GetInt("numStarted"));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // A second store reads the disk and still finds 1, while the first one holds 2 in memory.
        // It has a log of its own so that _log keeps to the messages of the store under test.
        Assert.Equal(1, new JsonPreferences(FilePath, new RecordingLog()).GetInt("numStarted"));
        Assert.Contains(_log.Errors, line => line.Contains("cannot write", StringComparison.Ordinal));

        Directory.Delete(AtomicFile.TemporaryPathOf(FilePath));
        // With the obstacle gone, Save writes the value that the failed SetInt had left in memory.
        preferences.Save();

        Assert.Equal(2, new JsonPreferences(FilePath, new RecordingLog()).GetInt("numStarted"));
    }

    /// <summary>
    /// The rows go from no JSON at all, through cut-off JSON and a wrong root, to values of
    /// unsupported kinds. 3000000000 is a whole number but exceeds the int maximum of
    /// 2,147,483,647. One bad value condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("numStarted=3")]
    [InlineData("{\"numStarted\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("{\"numStarted\": 1.5}")]
    [InlineData("{\"numStarted\": 3000000000}")]
    [InlineData("{\"result_gdpr\": true}")]
    [InlineData("{\"rateDate\": {\"day\": 1}}")]
    public void A_corrupt_file_is_kept_aside_untouched_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        // The bytes are kept to prove that the copy set aside is identical, not parsed and written
        // again.
        byte[] original = File.ReadAllBytes(FilePath);

        var preferences = new JsonPreferences(FilePath, _log);

        Assert.False(preferences.HasKey("numStarted"));
        Assert.False(preferences.HasKey("result_gdpr"));
        Assert.False(preferences.HasKey("rateDate"));
        // Exactly one file is set aside, next to the original, with eight and six digits after the
        // word corrupt.
        string aside = Assert.Single(Directory.GetFiles(_directory.Path, "prefs.json.corrupt-*"));
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(_log.Errors, line => line.Contains(aside, StringComparison.Ordinal));

        // Writing afterwards creates a new file under the normal name and must leave the one set
        // aside as it is.
        preferences.SetInt("numStarted", 0);

        // The default of -1 separates a stored 0 from a value that was never written.
        Assert.Equal(0, new JsonPreferences(FilePath, _log).GetInt("numStarted", -1));
        Assert.Equal(original, File.ReadAllBytes(aside));
    }
}
