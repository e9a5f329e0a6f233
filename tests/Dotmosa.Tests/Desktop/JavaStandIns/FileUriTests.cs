/*
 * Checks FileUri.ToLocalPath against a table of URIs: a file URI with an empty or localhost host
 * yields its percent-decoded absolute path, and other forms yield null.
 */
using Dotmosa.Desktop.JavaStandIns;

namespace Dotmosa.Tests.Desktop.JavaStandIns;

public sealed class FileUriTests
{
    /// <summary>
    /// An escaped %23 or %3F becomes part of the file name, while a bare ? or # makes the result
    /// null.
    /// </summary>
    [Theory]
    [InlineData("file:///home/me/a.png", "/home/me/a.png")]
    [InlineData("FILE:///home/me/a.png", "/home/me/a.png")]
    [InlineData("file://localhost/home/me/a.png", "/home/me/a.png")]
    [InlineData("file:///home/me/My%20Photos/%23%3F%25%C3%A9.jpg", "/home/me/My Photos/#?%é.jpg")]
    [InlineData("file:///run/user/1000/doc/1a2b/cat.jpeg", "/run/user/1000/doc/1a2b/cat.jpeg")]
    [InlineData("https://example.org/a.png", null)]
    [InlineData("file://server/share/a.png", null)]
    [InlineData("file:relative/a.png", null)]
    [InlineData("file:///home/me/a.png?size=2", null)]
    [InlineData("file:///home/me/a.png#top", null)]
    [InlineData("file:///home/me/a%00.png", null)]
    public void A_file_uri_names_a_local_path_and_anything_else_names_none(string uri, string? path) =>
        Assert.Equal(path, FileUri.ToLocalPath(uri));
}
