using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Dotmosa.Tests.Common;

/// <summary>
/// The colouring screen reaches the app flow only through the interface it is handed: a file of engine/ that named
/// the app flow's types would tie the two together again in both directions.
/// </summary>
public sealed partial class SeamTests
{
    [GeneratedRegex(@"\bDotmosa\.Library\b|\bLibrary\.[A-Z]|\bControls\b")]
    private static partial Regex AppFlowName();

    [Fact]
    public void No_file_of_the_colouring_engine_names_the_app_flow()
    {
        string engine = Path.Combine(SourceRoot(), "src", "Dotmosa", "engine");
        string[] files = Directory.GetFiles(engine, "*.cs");

        var naming = files.Where(file => AppFlowName().IsMatch(File.ReadAllText(file))).Select(Path.GetFileName);

        Assert.NotEmpty(files);
        Assert.Empty(naming);
    }

    /// <summary>The repository this test file was compiled from.</summary>
    private static string SourceRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));
}
