namespace Dotmosa.Runtime.Services.Java;

/// <summary>
/// A handle the app holds on something across the bridge. Release it when done (a using block); any use after
/// <see cref="Dispose"/> throws <see cref="ObjectDisposedException"/>.
/// </summary>
public abstract class JavaHandle : IDisposable
{
    private readonly JavaMembers _target;
    private bool _disposed;

    private protected JavaHandle(JavaMembers target) => _target = target;

    public void Dispose()
    {
        _disposed = true;
        GC.SuppressFinalize(this);
    }

    private protected JavaMembers Target
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _target;
        }
    }

    private protected T Read<T>(string field) => Convert<T>(Target.Get(field), field);

    private protected T Invoke<T>(string method, object?[] args) => Convert<T>(Target.Call(method, Unwrap(args)), method);

    private protected void Invoke(string method, object?[] args) => Target.Call(method, Unwrap(args));

    /// <summary>Object handles among the arguments become the objects they stand for.</summary>
    internal static object?[] Unwrap(object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var unwrapped = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            unwrapped[i] = args[i] is JavaObject handle ? handle.Instance : args[i];
        }
        return unwrapped;
    }

    /// <summary>A result as the type the app asked for; an object comes back as a new <see cref="JavaObject"/> handle.</summary>
    internal static T Convert<T>(object? result, string member)
    {
        if (result is JavaInstance instance && typeof(T) == typeof(JavaObject))
        {
            return (T)(object)new JavaObject(instance);
        }
        return JavaMembers.TryAs(result, out T value)
            ? value
            : throw new JavaException($"ClassCastException: {member} gave {result?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }
}
