using System.Numerics;
using Cellblock.Content.Prefabs;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.firstperson;

namespace Cellblock.Content.Sandbox;

/// <summary>
/// The range's live NPCs: a companion at the player's side who follows (use toggles it), a guard patrolling
/// across the middle of the range and an inmate standing watch by the right-hand cover.
/// </summary>
public static class FpsSandboxNpcs
{
    public static void Build(GameWorld world, FirstPersonRig rig)
    {
        // The brains start as soon as they are made, so the range's floor must be walkable first.
        world.GetSystem<NavSystem>().Bake(new NavBakeSettings { CellSize = 0.35f, LayerMask = ~(1 << FirstPersonRig.PlayerLayer) });

        var canvas = UiBuilder.Canvas(world, "NPC headshot", sortingOrder: 6);
        var text = UiBuilder.Label(canvas.transform, UiPlace.Center(0f, 140f, 600f, 80f), "HEADSHOT!", 56, TextAnchor.MiddleCenter, new Color(1f, 0.25f, 0.2f));
        text.raycastTarget = false;
        text.gameObject.SetActive(false);

        var route = new GameObject(world, "Guard route");
        foreach (var p in new[] { new Vector3(-11f, 0f, 0f), new Vector3(0f, 0f, -3f), new Vector3(11f, 0f, 0f) })
            new GameObject(world, "Waypoint", route.transform).transform.position = p;
        var patrol = route.AddComponent<PatrolRoute>();

        var player = rig.Player.transform.position;
        FpsNpcPrefab.Build(world, FpsNpcPrefabKind.Companion, player + new Vector3(-1.8f, 0f, 1.2f), 0f, headShotText: text, name: "Companion");
        FpsNpcPrefab.Build(world, FpsNpcPrefabKind.Guard, new Vector3(-11f, 0f, 0f), 180f, headShotText: text, name: "Patrol guard",
            configure: a => a.waypointGroup = patrol);
        FpsNpcPrefab.Build(world, FpsNpcPrefabKind.Inmate, new Vector3(6f, 0f, -4f), 180f, headShotText: text, name: "Inmate");
    }
}
