/*
 * Builds a content address from the file's name alone and hands over the full path beside it,
 * because the address drops the folder.
 */
using Dotmosa.Android;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>"android.support.v4.content.FileProvider": content addresses under the given authority that remember their file.</summary>
public sealed class FileProvider : JavaStandIn
{
    public override object? Call(string method, object?[] args)
    {
        if (method != JavaNames.GetUriForFile)
            return base.Call(method, args);
        _ = Arg<JavaInstance>(args, 0, method);
        string authority = Arg<string>(args, 1, method);
        FileObject file = Arg<FileObject>(args, 2, method);
        // Escaping keeps the name a single path segment: "a b#1.png" becomes "a%20b%231.png".
        string name = System.Uri.EscapeDataString(Path.GetFileName(file.Path));
        return new UriObject($"content://{authority}/files/{name}", file.Path);
    }
}
