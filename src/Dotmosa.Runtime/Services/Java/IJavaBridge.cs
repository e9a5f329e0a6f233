namespace Dotmosa.Runtime.Services.Java;

/// <summary>
/// The bridge to the phone's Java classes, reached by fully qualified name ("android.content.Intent"; inner classes
/// with '$'). Java int arguments are passed as <see cref="int"/>, strings as <see cref="string"/>, byte arrays as
/// byte[], objects as their <see cref="JavaObject"/> handles. Main thread only.
/// </summary>
public interface IJavaBridge
{
    /// <summary>A new handle on the class; release it when done.</summary>
    /// <exception cref="JavaException">ClassNotFoundException: the class is unknown.</exception>
    JavaClass FindClass(string fullyQualifiedName);

    /// <summary>Creates an object of the class with the constructor that takes these arguments; release the handle when done.</summary>
    /// <exception cref="JavaException">The class is unknown, it has no such constructor, or the constructor failed.</exception>
    JavaObject NewObject(string className, params object?[] args);
}
