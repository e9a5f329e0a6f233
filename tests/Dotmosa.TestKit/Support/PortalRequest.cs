using Tmds.DBus.Protocol;

namespace Dotmosa.Tests.Support;

/// <summary>What the game asked the portal for.</summary>
public sealed record PortalRequest(string ParentWindow, string Title, IReadOnlyDictionary<string, VariantValue> Options);
