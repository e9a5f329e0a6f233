using Dotmosa.Runtime.Core;

namespace Dotmosa.Tests.Support;

/// <summary>Takes the photo picker's answers as the game's picker bridge would, and keeps them as "method: argument".</summary>
public sealed class PickReceiver : Component
{
    public List<string> Answers { get; } = [];

    public void OnImageReceived(string path) => Answers.Add("OnImageReceived: " + path);

    public void OnException(string error) => Answers.Add("OnException: " + error);
}
