namespace Cellblock.Engine.Input;

/// <summary>A line of an input script that cannot be read; the message names the script and the line.</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(string source, int lineNumber, string problem, string line)
        : base($"Input script {source}, line {lineNumber}: {problem}: '{line.Trim()}'")
    {
        LineNumber = lineNumber;
    }

    public int LineNumber { get; }
}
