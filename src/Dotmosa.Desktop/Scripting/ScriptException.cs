namespace Dotmosa.Desktop.Scripting;

/// <summary>A script that cannot be read, or a step that cannot be carried out; the message names the line.</summary>
public sealed class ScriptException(int line, string message) : Exception($"script line {line}: {message}")
{
    /// <summary>The line of the step at fault, from 1.</summary>
    public int Line { get; } = line;
}
