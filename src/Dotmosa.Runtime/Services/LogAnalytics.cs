using System.Globalization;

namespace Dotmosa.Runtime.Services;

/// <summary>Writes each event to the log as "analytics &lt;name&gt; {key=value,...}", values in invariant form; the braces are left out without parameters.</summary>
public sealed class LogAnalytics : IAnalytics
{
    private readonly ILog _log;

    public LogAnalytics(ILog log) => _log = log;

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        string line = "analytics " + name;
        if (parameters is { Count: > 0 })
        {
            line += " {" + string.Join(",", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture))) + "}";
        }
        _log.Info(line);
    }
}
