namespace Dotmosa.Tests.Support;

/// <summary>How the fake portal answers a request for a file.</summary>
/// <param name="Code">The response: 0 a file chosen, 1 cancelled, 2 ended otherwise.</param>
/// <param name="AnswerFirst">Whether the answer is sent before the call returns, as a quick portal may.</param>
/// <param name="OwnPath">Whether the request lives at a path of the portal's choosing rather than the one the token names, as older portals did.</param>
/// <param name="Silent">Whether no answer comes at all, as while the player has not closed the dialog.</param>
public sealed record PortalScript(uint Code, string[] Uris, bool AnswerFirst = false, bool OwnPath = false, bool Silent = false);
