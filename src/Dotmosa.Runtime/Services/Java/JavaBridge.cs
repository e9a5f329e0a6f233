namespace Dotmosa.Runtime.Services.Java;

/// <summary>
/// The bridge as the desktop has it: every Java class the app uses is answered by a registered
/// <see cref="JavaStandIn"/>, and any other class is not found, as on a phone without that library.
/// </summary>
public sealed class JavaBridge : IJavaBridge
{
    private readonly Dictionary<string, JavaStandIn> _classes = new(StringComparer.Ordinal);

    /// <summary>Makes the stand-in answer for the class, replacing any earlier one.</summary>
    public void Register(string className, JavaStandIn standIn)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(standIn);
        _classes[className] = standIn;
    }

    public JavaClass FindClass(string fullyQualifiedName) => new(fullyQualifiedName, StandInFor(fullyQualifiedName));

    public JavaObject NewObject(string className, params object?[] args) =>
        new(StandInFor(className).New(JavaHandle.Unwrap(args)));

    private JavaStandIn StandInFor(string className) =>
        _classes.TryGetValue(className, out JavaStandIn? standIn) ? standIn : throw JavaException.ClassNotFound(className);
}
