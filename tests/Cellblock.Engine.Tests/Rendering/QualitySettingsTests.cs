/*
 * Checks the table of quality levels and the switching between them by index or by name, including
 * what is notified and logged when a request cannot be met as asked.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class QualitySettingsTests
{
    [Fact]
    public void SixLevelsFromVeryLowToUltraGrowInCost()
    {
        var q = new QualitySettings();
        Assert.Equal(new[] { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" }, q.Names);
        for (int i = 0; i < q.Levels.Count; i++)
        {
            var l = q.Levels[i];
            Assert.Equal(i, l.Index);
            Assert.Contains(l.AntiAliasing, new[] { 0, 2, 4 });
            if (l.Shadows) Assert.True(l.ShadowMapSize > 0);
            // Strictly greater, so two neighbouring levels may not share a draw distance.
            if (i > 0) Assert.True(l.DrawDistance > q.Levels[i - 1].DrawDistance);
        }
        Assert.Equal("Medium", q.Current.Name);
    }

    [Fact]
    public void SettingALevelNotifiesAndBadRequestsAreLoggedAndSafe()
    {
        using var world = new GameWorld(seed: 1);
        world.Log.EchoToConsole = false;
        var q = QualitySettings.Of(world);
        var seen = new List<string>();
        q.Changed += l => seen.Add(l.Name);

        // Only real changes reach seen: the repeated 4 adds nothing, "low" matches whatever its
        // case, 99 is logged and clamped to the last index, 5, and the unknown name returns false
        // and leaves the level alone.
        q.SetLevel(4);
        q.SetLevel(4);
        Assert.True(q.SetLevel("low"));
        q.SetLevel(99);
        Assert.False(q.SetLevel("Cinematic"));

        Assert.Equal(new[] { "Very High", "Low", "Ultra" }, seen);
        Assert.Equal(5, q.CurrentIndex);
        Assert.True(world.Log.Contains("Quality level 99"));
        Assert.True(world.Log.Contains("'Cinematic'"));
        Assert.Same(q, QualitySettings.Of(world));
    }
}
