using System.Diagnostics;

namespace Dotmosa.Tests.Support;

/// <summary>
/// Gives a process that a test starts a temporary folder inside the test's own, so what it leaves there goes
/// with that folder: the files the .NET runtime keeps for debuggers and diagnostics while a process runs (left
/// behind when a test kills it), the empty folders each run of the dotnet command makes, and the process's own.
/// </summary>
internal static class TestProcessTemp
{
    public static void KeepInside(ProcessStartInfo start, string folder) =>
        start.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;
}
