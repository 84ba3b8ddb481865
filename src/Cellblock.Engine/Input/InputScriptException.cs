namespace Cellblock.Engine.Input;

/// <summary>A line of an input script that cannot be read; the message names the script and the line.</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(string source, int lineNumber, string problem, string line)
        : base($"Input script {source}:{lineNumber}: {problem}: '{Clip(line.Trim())}'")
    {
        LineNumber = lineNumber;
    }

    public int LineNumber { get; }

    // A script is the user's file: quote enough of the line to find it, not all of a runaway one.
    static string Clip(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
