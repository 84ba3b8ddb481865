using System.Numerics;
using Cellblock.Content.Autoplay;
using Cellblock.Content.Props;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Cellblock.Game.core;
using Cellblock.Game.kits.firstperson;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.npc;

namespace Cellblock.Content.Tests.Levels;

/// <summary>A shooting level's last shooters show on the minimap, so the level cannot hang on one nobody finds.</summary>
[Collection(GameStaticsCollection.Name)]
public class LastShootersOnMinimapTests
{
    const float Frame = 1f / 60f;
    static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    static List<MinimapMarker> Marks(GameWorld world) =>
        MinimapRegistry.Of(world).Markers.Where(m => !m.removed && m.GetComponentInParent<NpcHealth>() != null).ToList();

    static void Kill(LevelHandler level, AI ai) =>
        ai.GetComponent<NpcHealth>()!.ApplyDamage(1000f, Vector3.UnitZ, level.player!.transform.position, level.player.transform, true, false, null, 1f);

    // Mode 1 level 4: four shooters, two reinforcements, and a companion who is nobody's target.
    [Fact]
    public void TheLastTwoAreMarkedOnceTheCountIsDownToThemAndEachMarkGoesWithItsShooter()
    {
        using var world = SceneWorld.StartLevel(seed: 5, mode: 1, level: 4);
        var level = Gsh.levelHandler!;
        world.RunFrames((int)(5f / Frame));
        Gsh.ok_objective_Dialoug_Main_Handler();
        // The companion would shoot some of them down himself: he stays out of it.
        level.fpsEnemies!.GetComponentsInChildren<AI>().Single(a => a.factionNum == 1).gameObject.SetActive(false);
        var call = level.GetComponentsInChildren<ReinforcementSpawner>(true).Single();
        // The player stands and is shot at meanwhile; he is kept alive for the count.
        void Run(float seconds)
        {
            for (int i = 0; i < seconds / Frame; i++) { level.player!.hitPoints = level.player.maximumHitPoints; world.Step(Frame); }
        }
        Run(call.after + 2f * call.gap + 1f);
        Assert.Equal(call.count, call.brought);
        List<AI> Enemies() => level.fpsEnemies!.GetComponentsInChildren<AI>().Where(a => !a.GetComponent<NpcHealth>()!.dead).ToList();

        while (level.RemainingNoEnemies > 2)
        {
            Assert.Empty(Marks(world));
            Kill(level, Enemies()[0]);
            Run(1f);
        }
        var left = Enemies();
        Assert.Equal(2, level.RemainingNoEnemies);
        Assert.Equal(2, left.Count);
        var marks = Marks(world);
        Assert.Equal(2, marks.Count);
        Assert.True(left.Select(a => a.transform).ToHashSet().SetEquals(marks.Select(m => m.transform.parent!)), "the marks are not on the two left");
        Assert.All(marks, m => Assert.True(m.clampToEdge, "a last shooter's mark is lost once he is out of the map's range"));
        // Drawn on the first-person map, wherever they stand.
        var map = Gsh.minimapFps!.GetComponent<MinimapHud>()!;
        Assert.Equal(2, map.VisibleIcons);
        // The QA bot reads them as people, and of one beyond the map's range knows the way, not the place.
        var senses = new BotSenses(world);
        senses.Update();
        var read = senses.Markers.Where(m => m.OnPerson && !m.Friendly).ToList();
        Assert.Equal(2, read.Count);
        foreach (var ai in left)
        {
            var d = ai.transform.position - senses.Self;
            bool far = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z)) > map.range;
            var expected = far ? senses.Self + new Vector3(d.X, 0f, d.Z) * (map.range / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z))) : ai.transform.position;
            Assert.Contains(read, m => m.AtRim == far && Vector3.Distance(m.Position, expected) < 0.01f);
        }

        Kill(level, left[0]);
        Run(1f);
        Assert.Same(left[1].transform, Assert.Single(Marks(world)).transform.parent);
        Assert.Equal(1, map.VisibleIcons);
    }
}
