using Dotmosa.Desktop.JavaStandIns;
using Tmds.DBus.Protocol;

namespace Dotmosa.Tests.Support;

/// <summary>
/// A stand-in for the desktop's portal service on a <see cref="PrivateBus"/>: it owns the portal's name and answers
/// each request for a file as <see cref="Script"/> says (or leaves it open, as a dialog the player has not answered yet), keeping what it was asked. Without a file chooser it knows
/// no method at all, as a portal of a desktop that has none.
/// </summary>
public sealed class FakePortal : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    private readonly bool _hasFileChooser;
    private readonly System.Collections.Concurrent.ConcurrentQueue<PortalRequest> _requests = new();
    private readonly TaskCompletionSource _asked = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private FakePortal(DBusConnection connection, PortalScript script, bool hasFileChooser)
    {
        _connection = connection;
        Script = script;
        _hasFileChooser = hasFileChooser;
    }

    public PortalScript Script { get; set; }

    /// <summary>Completes when the first request for a file has come.</summary>
    public Task Asked => _asked.Task;

    public IReadOnlyList<PortalRequest> Requests => [.. _requests];

    public string Path => PortalFileChooser.ObjectPath;

    public bool HandlesChildPaths => false;

    public static async Task<FakePortal> StartAsync(string busAddress, PortalScript script, bool hasFileChooser = true)
    {
        var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync();
        var portal = new FakePortal(connection, script, hasFileChooser);
        connection.AddMethodHandler(portal);
        await connection.RequestNameAsync(PortalFileChooser.Service, RequestNameOptions.Default);
        return portal;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        if (!_hasFileChooser || request.InterfaceAsString != PortalFileChooser.Interface || request.MemberAsString != PortalFileChooser.OpenFile)
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        Reader reader = request.GetBodyReader();
        string parent = reader.ReadString();
        string title = reader.ReadString();
        Dictionary<string, VariantValue> options = reader.ReadDictionaryOfStringToVariantValue();
        _requests.Enqueue(new PortalRequest(parent, title, options));

        PortalScript script = Script;
        string sender = request.SenderAsString!;
        string path = script.OwnPath
            ? "/org/freedesktop/portal/desktop/request/elsewhere/r" + _requests.Count
            : PortalFileChooser.RequestPath(sender, options["handle_token"].GetString());
        if (script.AnswerFirst)
            Answer(sender, path, script);
        using (MessageWriter reply = context.CreateReplyWriter("o"))
        {
            reply.WriteObjectPath(path);
            context.Reply(reply.CreateMessage());
        }
        if (!script.AnswerFirst && !script.Silent)
            Answer(sender, path, script);
        _asked.TrySetResult();
        return ValueTask.CompletedTask;
    }

    public void Dispose() => _connection.Dispose();

    private void Answer(string sender, string path, PortalScript script)
    {
        using MessageWriter signal = _connection.GetMessageWriter();
        signal.WriteSignalHeader(destination: sender, path: path, @interface: PortalFileChooser.RequestInterface,
            signature: "ua{sv}", member: PortalFileChooser.Response);
        signal.WriteUInt32(script.Code);
        signal.WriteDictionary(new Dictionary<string, VariantValue> { ["uris"] = new Tmds.DBus.Protocol.Array<string>(script.Uris).AsVariantValue() });
        _connection.TrySendMessage(signal.CreateMessage());
    }
}
