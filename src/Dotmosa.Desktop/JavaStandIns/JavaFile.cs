using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>"java.io.File": a file named by its path.</summary>
public sealed class JavaFile : JavaStandIn
{
    public override JavaInstance New(object?[] args) => new FileObject(Arg<string>(args, 0, "<init>"));
}
