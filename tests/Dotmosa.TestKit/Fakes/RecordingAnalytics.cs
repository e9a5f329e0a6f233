using Dotmosa.Runtime.Services;

namespace Dotmosa.Tests.Fakes;

/// <summary>Keeps every event, for tests.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = [];

    /// <summary>The events in the order reported.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        _events.Add(new AnalyticsEvent(name, new Dictionary<string, object>(parameters ?? new Dictionary<string, object>(), StringComparer.Ordinal)));
}
