namespace Dotmosa.Runtime.Services.Java;

/// <summary>A handle on a Java class: its static fields and methods.</summary>
public sealed class JavaClass : JavaHandle
{
    internal JavaClass(string name, JavaStandIn standIn) : base(standIn) => Name = name;

    /// <summary>The fully qualified name the class was found by.</summary>
    public string Name { get; }

    /// <exception cref="JavaException">No such field, or it is not a T.</exception>
    public T GetStatic<T>(string field) => Read<T>(field);

    /// <exception cref="JavaException">No such method, other arguments than it takes, a result that is not a T, or a failure inside it.</exception>
    public T CallStatic<T>(string method, params object?[] args) => Invoke<T>(method, args);

    /// <exception cref="JavaException">No such method, other arguments than it takes, or a failure inside it.</exception>
    public void CallStatic(string method, params object?[] args) => Invoke(method, args);
}
