using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>An "android.net.Uri" object: the address, and the local file behind it when there is one.</summary>
public sealed class UriObject(string address, string? localFile) : JavaInstance
{
    public string Address { get; } = address;

    public string? LocalFile { get; } = localFile;

    public override string ToString() => Address;
}
