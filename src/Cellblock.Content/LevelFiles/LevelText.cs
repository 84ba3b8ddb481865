namespace Cellblock.Content.LevelFiles;

/// <summary>How messages quote what a level file holds: on one line, and at most about 80 characters of it.</summary>
public static class LevelText
{
    public const int MaxQuoted = 80;

    public static string Clip(string? text)
    {
        if (text == null) return "";
        var oneLine = text.Replace("\r", "").Replace('\n', ' ').Replace('\t', ' ');
        return oneLine.Length <= MaxQuoted ? oneLine : oneLine[..MaxQuoted] + "…";
    }
}
