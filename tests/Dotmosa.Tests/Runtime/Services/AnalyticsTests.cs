/*
 * Covers two receivers of analytics events: one turns each event into a log line, the other keeps
 * the events for later assertions. Both are driven through LogEvent, with and without parameters.
 */
using Dotmosa.Runtime.Services;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Runtime.Services;

public class AnalyticsTests
{
    [Fact]
    public void The_log_sink_writes_one_line_per_event_with_its_parameters()
    {
        var log = new RecordingLog();
        var analytics = new LogAnalytics(log);

        // The parameters are joined with commas inside braces, while the event without parameters
        // below gets no braces at all.
        analytics.LogEvent("open_image", new Dictionary<string, object> { ["collection"] = -1, ["image"] = 4 });
        analytics.LogEvent("rate_us");

        Assert.Equal(["analytics open_image {collection=-1,image=4}", "analytics rate_us"], log.Lines);
    }

    [Fact]
    public void The_recording_sink_keeps_each_event_with_a_copy_of_its_parameters()
    {
        var analytics = new RecordingAnalytics();
        var parameters = new Dictionary<string, object> { ["packageName"] = "com.kelvaroe.zembrit" };

        analytics.LogEvent("ads_clicked", parameters);
        // The caller's dictionary is changed after the call; the recorded event must still show
        // the first value, which it would not if the sink kept the reference.
        parameters["packageName"] = "changed afterwards";
        analytics.LogEvent("rate_us");

        Assert.Equal("ads_clicked", analytics.Events[0].Name);
        Assert.Equal("com.kelvaroe.zembrit", analytics.Events[0].Parameters["packageName"]);
        // Omitted parameters are recorded as an empty dictionary, so Count can be read without a
        // null check.
        Assert.Equal(("rate_us", 0), (analytics.Events[1].Name, analytics.Events[1].Parameters.Count));
    }
}
