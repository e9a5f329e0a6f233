namespace Dotmosa.Runtime.Services.Java;

/// <summary>
/// The desktop stand-in for one Java class: its static fields and methods (through <see cref="JavaMembers.Get"/>
/// and <see cref="JavaMembers.Call"/>) and its constructors. Name each stand-in after the Java class it answers for.
/// </summary>
public abstract class JavaStandIn : JavaMembers
{
    /// <summary>Creates an object of the class.</summary>
    /// <exception cref="JavaException">NoSuchMethodError: &lt;init&gt;, unless overridden.</exception>
    public virtual JavaInstance New(object?[] args) => throw JavaException.NoSuchMethod("<init>");
}
