namespace Dotmosa.Runtime.Services;

/// <summary>The analytics SDK's event report. Fire and forget: a report never fails the caller.</summary>
public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
}
