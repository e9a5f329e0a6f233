using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Tmds.DBus.Protocol;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>
/// The desktop's own file chooser, asked through the file chooser portal on the session bus at
/// <paramref name="busAddress"/>: one PNG or JPEG file, in a dialog that the desktop draws and that stays until the
/// player answers. Each question opens its own connection, so nothing is held between picks. A bus that cannot be
/// reached, a bus without the portal, a portal without a file chooser or a portal that gives up answers
/// <see cref="PortalOutcome.Unavailable"/>, so that the caller can ask another chooser.
/// </summary>
public sealed class PortalFileChooser(string busAddress)
{
    public const string Service = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.FileChooser";
    public const string RequestInterface = "org.freedesktop.portal.Request";
    public const string OpenFile = "OpenFile";
    public const string Response = "Response";
    private const string Bus = "org.freedesktop.DBus";

    private const uint Chosen = 0;
    private const uint Cancelled = 1;
    private const uint Glob = 0;
    private const uint MimeType = 1;

    // Long enough for a desktop to start its portal service on the first request.
    private static readonly TimeSpan s_reachLimit = TimeSpan.FromSeconds(30);

    /// <summary>Where the portal announces the answer to a request that <paramref name="sender"/> named <paramref name="token"/>.</summary>
    public static string RequestPath(string sender, string token) =>
        "/org/freedesktop/portal/desktop/request/" + sender.TrimStart(':').Replace('.', '_') + "/" + token;

    /// <summary>Asks for one photo and waits until the player answers or the portal gives up.</summary>
    /// <param name="title">The dialog's title.</param>
    /// <param name="folder">Where the dialog opens, when the game knows the last folder used; else the desktop decides.</param>
    public async Task<PortalAnswer> ChooseAsync(string title, string? folder)
    {
        try
        {
            // The subscriptions end with the connection.
            using var connection = new DBusConnection(busAddress);
            // Only reaching the portal is limited: the player may keep its dialog open as long as they like.
            Task<RawResponse> answer = await AskAsync(connection, title, folder).WaitAsync(s_reachLimit).ConfigureAwait(false);
            return Interpret(await answer.ConfigureAwait(false));
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or SocketException or TimeoutException)
        {
            return PortalAnswer.Unavailable(e.Message);
        }
    }

    /// <returns>The player's answer to come, once the portal has taken the request.</returns>
    private static async Task<Task<RawResponse>> AskAsync(DBusConnection connection, string title, string? folder)
    {
        await connection.ConnectAsync().ConfigureAwait(false);
        string token = "dotmosa_" + RandomNumberGenerator.GetHexString(16, lowercase: true);
        var answers = new ResponseBoard();
        // Subscribed before the call, so an answer given at once is not missed.
        await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Interface = RequestInterface, Member = Response },
            static (message, _) => (Path: message.PathAsString ?? "", Response: ReadResponse(message)),
            notice =>
            {
                if (notice.HasValue)
                    answers.Take(notice.Value.Path, notice.Value.Response);
                else
                    answers.Lose(notice.CompletionReason ?? new DBusConnectionClosedException("the session bus went away"));
            },
            emitOnCapturedContext: false, ObserverFlags.EmitOnConnectionClosed | ObserverFlags.EmitOnConnectionFailed).ConfigureAwait(false);
        // A portal that ends while its dialog is open never answers; the player can then pick with another chooser.
        await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = Bus, Interface = Bus, Member = "NameOwnerChanged", Arg0 = Service },
            static (message, _) => Left(message),
            notice =>
            {
                if (notice.HasValue && notice.Value)
                    answers.Lose(new DBusOwnerChangedException("the file chooser portal went away"));
            },
            emitOnCapturedContext: false).ConfigureAwait(false);

        Task<RawResponse> expected = answers.For(RequestPath(connection.UniqueName!, token));
        string returned = await connection.CallMethodAsync(Call(connection, title, folder, token),
            static (message, _) => message.GetBodyReader().ReadObjectPathAsString(), null).ConfigureAwait(false);
        // Older portals put the request elsewhere than the token says; the answer comes on whichever path it is.
        return await Task.WhenAny(expected, answers.For(returned)).ConfigureAwait(false);
    }

    private static MessageBuffer Call(DBusConnection connection, string title, string? folder, string token)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, signature: "ssa{sv}", member: OpenFile);
        writer.WriteString("");
        writer.WriteString(title);
        var options = new Dictionary<string, VariantValue>
        {
            ["handle_token"] = token,
            ["modal"] = true,
            ["filters"] = new Tmds.DBus.Protocol.Array<Struct<string, Tmds.DBus.Protocol.Array<Struct<uint, string>>>>
            {
                Struct.Create("PNG, JPEG", new Tmds.DBus.Protocol.Array<Struct<uint, string>>
                {
                    Struct.Create(Glob, "*.png"), Struct.Create(Glob, "*.PNG"), Struct.Create(Glob, "*.jpg"),
                    Struct.Create(Glob, "*.JPG"), Struct.Create(Glob, "*.jpeg"), Struct.Create(Glob, "*.JPEG"),
                    Struct.Create(MimeType, "image/png"), Struct.Create(MimeType, "image/jpeg"),
                }),
            }.AsVariantValue(),
        };
        // The portal takes a folder as the bytes of its path, ended by a NUL.
        if (folder is not null)
            options["current_folder"] = new Tmds.DBus.Protocol.Array<byte>([.. Encoding.UTF8.GetBytes(folder), 0]).AsVariantValue();
        writer.WriteDictionary(options);
        return writer.CreateMessage();
    }

    /// <returns>Whether a NameOwnerChanged signal tells that the name has no owner any more.</returns>
    private static bool Left(Message message)
    {
        Reader reader = message.GetBodyReader();
        _ = reader.ReadString();
        _ = reader.ReadString();
        return reader.ReadString().Length == 0;
    }

    private static RawResponse ReadResponse(Message message)
    {
        Reader reader = message.GetBodyReader();
        uint code = reader.ReadUInt32();
        Dictionary<string, VariantValue> results = reader.ReadDictionaryOfStringToVariantValue();
        return new RawResponse(code, results.TryGetValue("uris", out VariantValue uris) ? uris.GetArray<string>() : []);
    }

    private static PortalAnswer Interpret(RawResponse response) => response.Code switch
    {
        Chosen when response.Uris.Length == 0 => PortalAnswer.Failed("the file chooser answered without a file"),
        Chosen => FileUri.ToLocalPath(response.Uris[0]) is { } path
            ? PortalAnswer.Picked(path)
            : PortalAnswer.Failed("the file chooser gave a file that is not on this computer: " + response.Uris[0]),
        Cancelled => PortalAnswer.Cancelled,
        _ => PortalAnswer.Unavailable($"the file chooser portal ended the request ({response.Code})"),
    };

    private readonly record struct RawResponse(uint Code, string[] Uris);

    /// <summary>The answers that arrive for this connection's requests, by request path; an answer may come before anyone waits for it.</summary>
    private sealed class ResponseBoard
    {
        private readonly Lock _gate = new();
        private readonly Dictionary<string, TaskCompletionSource<RawResponse>> _answers = [];
        private Exception? _lost;

        public Task<RawResponse> For(string path)
        {
            lock (_gate)
                return Slot(path).Task;
        }

        public void Take(string path, RawResponse response)
        {
            lock (_gate)
                Slot(path).TrySetResult(response);
        }

        /// <summary>The connection is gone: nobody will answer any request of it.</summary>
        public void Lose(Exception reason)
        {
            lock (_gate)
            {
                _lost = reason;
                foreach (TaskCompletionSource<RawResponse> answer in _answers.Values)
                    answer.TrySetException(reason);
            }
        }

        private TaskCompletionSource<RawResponse> Slot(string path)
        {
            if (!_answers.TryGetValue(path, out TaskCompletionSource<RawResponse>? answer))
            {
                answer = new TaskCompletionSource<RawResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
                if (_lost is not null)
                    answer.TrySetException(_lost);
                _answers[path] = answer;
            }
            return answer;
        }
    }
}
