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

    /// <summary>The known name closest in spelling, when one is close; empty otherwise.</summary>
    public static string Nearest(string name, IEnumerable<string> places)
    {
        if (name.Length > 64) return "";
        string best = "";
        int bestDistance = int.MaxValue;
        foreach (var p in places)
        {
            int dist = Distance(name, p);
            if (dist < bestDistance) { bestDistance = dist; best = p; }
        }
        return bestDistance <= Math.Max(2, name.Length / 3) ? best : "";
    }

    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(prev[j] + 1, cur[j - 1] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
