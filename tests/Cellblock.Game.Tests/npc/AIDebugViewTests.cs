/*
 * Checks the debug marks drawn around an NPC by counting the active renderers of each material.
 * The NpcDebugSettings service switches the drawing on, a wall is optionally placed across the aim
 * line, and the colours must follow the result.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Game.npc;

namespace Cellblock.Game.Tests.npc;

[Collection(GameStaticsCollection.Name)]
public class AIDebugViewTests
{
    public AIDebugViewTests() => GameWorld.ResetGameStatics();

    /// <summary>
    /// Inactive children are left out of the search, so a mark that exists but is hidden does not
    /// count.
    /// </summary>
    static int Marks(AIDebugView view, string material) =>
        view.GetComponentsInChildren<MeshRenderer>(false).Count(r => r.material?.name == material);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheAimLineIsGreenWhenClearAndRedBehindAWallAndNothingIsDrawnWhenOff(bool show, bool wall)
    {
        using var w = new NpcWorld(playerAt: Vector3.Zero);
        // Set before the NPC is made; the flag must arrive in its drawDebugGizmos, as asserted
        // below.
        w.World.Services.Set(new NpcDebugSettings { show = show });
        var ai = w.Npc(new Vector3(0f, 0f, 10f), init: a => a.factionNum = 1);
        w.Run(0.1f);
        var view = w.World.Scenes.FindObjectOfType<AIDebugView>(false)!;
        Assert.Equal(show, ai.drawDebugGizmos);
        if (wall)
        {
            var go = new GameObject(w.World, "wall");
            go.transform.position = new Vector3(0f, 1.5f, 5f);
            go.transform.localScale = new Vector3(6f, 3f, 0.4f);
            go.AddComponent<BoxCollider>();
        }
        // The aim point is placed by hand at z = 2, so the line from the NPC at z = 10 has to
        // cross the wall at z = 5.
        ai.lastVisibleTargetPosition = new Vector3(0f, 1f, 2f);
        w.Run(0.05f);
        int marks = view.GetComponentsInChildren<MeshRenderer>(false).Length;
        if (!show)
        {
            // With drawing off, not even the hearing ring may remain, so all renderers are counted
            // whatever their material.
            Assert.Equal(0, marks);
            return;
        }
        // The eye is always red and the facing mark green; the aim line and the sphere at its end take the line cast's colour.
        Assert.Equal(wall ? 3 : 1, Marks(view, "debug red"));
        Assert.Equal(wall ? 1 : 3, Marks(view, "debug green"));
        // The hearing ring.
        Assert.True(Marks(view, "debug hearing") >= AIDebugView.RingSegments);
    }
}
