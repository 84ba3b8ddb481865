namespace Cellblock.Content.Autoplay;

/// <summary>
/// Reads an objective the way a player does: by whole words. A substring match sent the bot to the gym's ring
/// for "bring" and to the warden's office for "officer".
/// </summary>
static class ObjectiveWords
{
    static readonly char[] Separators = [' ', ',', '.', ';', ':', '!', '?', '"', '\'', '(', ')', '-', '\n'];

    public static string[] Split(string objective) =>
        objective.ToLowerInvariant().Split(Separators, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Index of the last objective word that is <paramref name="word"/> or its plural, or -1.</summary>
    public static int LastIndexOf(string[] words, string word)
    {
        for (int i = words.Length - 1; i >= 0; i--)
        {
            string o = words[i];
            if (o == word || o == word + "s" || o == word + "es" || word == o + "s") return i;
        }
        return -1;
    }
}
