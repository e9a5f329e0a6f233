using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>A "java.lang.Class" object, known by its name.</summary>
public sealed class ClassObject(string name) : JavaInstance
{
    public string Name { get; } = name;
}
