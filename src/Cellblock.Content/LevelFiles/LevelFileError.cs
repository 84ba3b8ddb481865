namespace Cellblock.Content.LevelFiles;

/// <summary>One problem in a level file, printed as <c>file:line: field: message</c>.</summary>
public sealed record LevelFileError(string File, int Line, string Field, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Field}: {Message}";
}
