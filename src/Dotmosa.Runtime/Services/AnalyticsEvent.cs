namespace Dotmosa.Runtime.Services;

/// <summary>One reported event; the parameters are a copy taken when it was reported, empty when there were none.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);
