using Dotmosa.Android;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>"android.net.Uri": parses an address; a "file://" address keeps its path as the local file.</summary>
public sealed class Uri : JavaStandIn
{
    private const string FileScheme = "file://";

    public override object? Call(string method, object?[] args)
    {
        if (method != JavaNames.Parse)
            return base.Call(method, args);
        string address = Arg<string>(args, 0, method);
        return new UriObject(address, address.StartsWith(FileScheme, StringComparison.Ordinal) ? address[FileScheme.Length..] : null);
    }
}
