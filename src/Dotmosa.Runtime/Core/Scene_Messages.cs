using System.Collections.Concurrent;
using System.Reflection;

namespace Dotmosa.Runtime.Core;

public sealed partial class Scene
{
    private readonly ConcurrentQueue<(string Target, string Method, string Argument)> _messages = new();

    /// <summary>
    /// Delivers a plugin's answer to the object named <paramref name="target"/>: at the start of the next frame, on
    /// the main thread, its components' public method <paramref name="method"/>(string) is called. Safe from any
    /// thread. A message for a missing object or method is logged and dropped.
    /// </summary>
    public void PostMessage(string target, string method, string argument) => _messages.Enqueue((target, method, argument));

    private void DeliverMessages()
    {
        while (_messages.TryDequeue(out (string Target, string Method, string Argument) message))
        {
            if (!TryDeliver(message.Target, message.Method, message.Argument))
                _services?.Log.Error("SendMessage " + message.Target + "." + message.Method + " has no receiver");
        }
    }

    private bool TryDeliver(string target, string method, string argument)
    {
        GameObject? receiver = Find(target);
        if (receiver is null)
            return false;
        bool delivered = false;
        foreach (Component component in receiver.ComponentsNow())
        {
            MethodInfo? handler = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
            if (handler is null || component.IsDestroyed)
                continue;
            handler.Invoke(component, [argument]);
            delivered = true;
        }
        return delivered;
    }
}
