using Dotmosa.Android;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>An intent: its action, type, extras and the class it is addressed to. Its setters return the intent, as Android's do.</summary>
public sealed class IntentObject(string? component) : JavaInstance
{
    private readonly Dictionary<string, object?> _extras = new(StringComparer.Ordinal);

    /// <summary>The class the intent is addressed to; null for an intent that names only an action.</summary>
    public string? Component { get; } = component;

    public string? Action { get; private set; }

    public string? Type { get; private set; }

    public IReadOnlyDictionary<string, object?> Extras => _extras;

    public override object? Call(string method, object?[] args)
    {
        switch (method)
        {
            case JavaNames.SetAction:
                Action = Arg<string>(args, 0, method);
                return this;
            case JavaNames.PutExtra:
                _extras[Arg<string>(args, 0, method)] = Arg<object?>(args, 1, method);
                return this;
            case JavaNames.SetType:
                Type = Arg<string>(args, 0, method);
                return this;
            default:
                return base.Call(method, args);
        }
    }

    public override string ToString() => $"Intent {{ act={Action} typ={Type} }}";
}
