using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>A "java.io.File" object: a path, which need not exist.</summary>
public sealed class FileObject(string path) : JavaInstance
{
    public string Path { get; } = path;
}
