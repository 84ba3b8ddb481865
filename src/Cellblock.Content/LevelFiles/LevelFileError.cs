namespace Cellblock.Content.LevelFiles;

/// <summary>One problem in a level file, printed as <c>file:line: field: message</c>; a warning does not refuse the level.</summary>
public sealed record LevelFileError(string File, int Line, string Field, string Message, bool Warning = false)
{
    public override string ToString() => $"{File}:{Line}: {Field}: {(Warning ? "warning: " : "")}{Message}";
}
