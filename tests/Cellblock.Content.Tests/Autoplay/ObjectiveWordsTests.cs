/*
 * Checks that an objective's text is split into words and that a word is found by its zero-based
 * position, the last one if it occurs twice, or -1 when it is only part of a longer word.
 */
using Cellblock.Content.Autoplay;

namespace Cellblock.Content.Tests.Autoplay;

public class ObjectiveWordsTests
{
    [Theory]
    [InlineData("Bring the card to the warden", "ring", -1)]
    [InlineData("Meet the officer inside", "office", -1)]
    [InlineData("Meet the officer inside", "side", -1)]
    [InlineData("Kill the guards", "guard", 2)]
    [InlineData("Go through the cell block and out to the yard", "yard", 9)]
    [InlineData("Reach the showers. Then the showers again", "showers", 5)]
    [InlineData("Take the boxes", "box", 2)]
    [InlineData("Find the guard", "guards", 2)]
    public void MatchesWholeWordsAndPlurals(string objective, string word, int expected) =>
        Assert.Equal(expected, ObjectiveWords.LastIndexOf(ObjectiveWords.Split(objective), word));
}
