namespace Dotmosa.Runtime.Services.Java;

/// <summary>A handle on a Java object: its fields and instance methods. Releasing the handle does not end the object.</summary>
public sealed class JavaObject : JavaHandle
{
    internal JavaObject(JavaInstance instance) : base(instance)
    {
    }

    /// <summary>The desktop object behind the handle, for a stand-in or a test to look into.</summary>
    /// <exception cref="ObjectDisposedException">The handle has been released.</exception>
    public JavaInstance Instance => (JavaInstance)Target;

    /// <exception cref="JavaException">No such field, or it is not a T.</exception>
    public T Get<T>(string field) => Read<T>(field);

    /// <exception cref="JavaException">No such method, other arguments than it takes, a result that is not a T, or a failure inside it.</exception>
    public T Call<T>(string method, params object?[] args) => Invoke<T>(method, args);

    /// <exception cref="JavaException">No such method, other arguments than it takes, or a failure inside it.</exception>
    public void Call(string method, params object?[] args) => Invoke(method, args);
}
