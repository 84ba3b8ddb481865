/*
 * Builds background humanoids and the props that go with their repertoire. Build places the body,
 * varies its looks by the person number, picks the repertoire's controllers and hands them to a
 * changeAnimators component, together with optional spots to stand at. The controllers come from a
 * cache shared by all characters, one per pose name, so characters with the same pose use the same
 * controller object.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.scripting;

namespace Cellblock.Content.Props;

/// <summary>
/// Inmates and guards who live in the background: a humanoid with an animator and a rotating repertoire of
/// controllers (changing every 10 to 20 s), props to go with it (a card table, a bench).
/// </summary>
public static class BackgroundCharacterPrefab
{
    /// <summary>
    /// Used both as the trigger that the controllers declare and as the key given to
    /// changeAnimators, so the two must stay the same string.
    /// </summary>
    public const string BeginTrigger = "Begin";

    static readonly Material Table = new("card table", new Color(0.45f, 0.3f, 0.18f));
    static readonly Material Card = new("card", new Color(0.95f, 0.95f, 0.92f)) { unlit = true };
    static readonly Material Seat = new("stool", new Color(0.3f, 0.3f, 0.33f));

    /// <summary>
    /// Keyed by pose name and kept for the life of the process; entries are added only inside the
    /// lock in Controller.
    /// </summary>
    static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);

    /// <summary>The controllers of a repertoire, in cycling order; each plays one pose and restarts it on "Begin".</summary>
    public static AnimatorController[] ControllersOf(Repertoire r) => (r switch
    {
        Repertoire.Exercising => new[] { "Punch", "Crouch", "Kick" },
        Repertoire.PlayingCards => new[] { "Sit", "Talk", "Sit", "Cheer" },
        Repertoire.Sitting => new[] { "Sit", "Idle" },
        Repertoire.Talking => new[] { "Talk", "Idle", "Cheer" },
        _ => new[] { "Idle", "Talk" },
    }).Select(Controller).ToArray();

    static AnimatorController Controller(string pose)
    {
        // The lookup and the insert share one lock, so two callers asking for a new pose at once
        // still get a single controller.
        lock (Controllers)
        {
            if (!Controllers.TryGetValue(pose, out var c))
            {
                // The transition from any state leads back to the one pose, so firing the trigger
                // blends into its start even while that pose is already playing.
                c = new AnimatorControllerBuilder("background " + pose)
                    .Trigger(BeginTrigger)
                    .State(pose)
                    .AnyState(pose, 0.25f, AnimatorCondition.Trigger(BeginTrigger))
                    .Build();
                Controllers[pose] = c;
            }
            return c;
        }
    }

    public static GameObject Build(GameWorld world, Transform? parent, string name, Repertoire repertoire, Vector3 at, float yaw, int person = 0, bool guard = false)
    {
        var go = new GameObject(world, name, parent);
        go.transform.position = at;
        go.transform.rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var look = guard ? HumanoidLook.Guard() : HumanoidLook.Inmate();
        look.name = $"{name}-{person}";
        // The person number must not be negative, or this index falls outside the array. Number 5,
        // for example, wraps to the first skin, while 5 % 3 = 2 gives no hair and a height of
        // 1.82.
        look.skin = Skins[person % Skins.Length];
        look.hasHair = person % 3 != 2;
        HumanoidRig.Build(go, look, height: 1.74f + 0.04f * (person % 3));
        var controllers = ControllersOf(repertoire);
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = controllers[0]);

        // Runs parallel to the controllers; an entry left null gives that step no spot of its own.
        var spots = new Transform?[controllers.Length];
        switch (repertoire)
        {
            case Repertoire.PlayingCards:
                CardTable(world, go.transform);
                break;
            case Repertoire.Sitting:
                DoorPrefabs.Box(world, go.transform, "Stool", new Vector3(0f, 0.22f, -0.25f), new Vector3(0.45f, 0.44f, 0.45f), Seat);
                break;
            case Repertoire.Leaning:
                // Back against the wall, a little off upright.
                go.transform.rotation = MathUtil.FromEuler(-7f, yaw, 0f);
                break;
            case Repertoire.Exercising:
                // The squats move a step to the side, the kicks come back.
                var side = new GameObject(world, name + " Mat", parent);
                // The sideways step is turned by the yaw, so it is to the character's own side.
                // Both markers hang under the parent, not the character, so they stay put when the
                // character moves.
                side.transform.position = at + Vector3.Transform(new Vector3(0.8f, 0f, 0f), MathUtil.FromEuler(0f, yaw, 0f));
                side.transform.rotation = go.transform.rotation;
                var back = new GameObject(world, name + " Spot", parent);
                back.transform.position = at;
                back.transform.rotation = go.transform.rotation;
                // Indices 1 and 2 are Crouch and Kick in the Exercising list, so reordering that
                // list means changing these too.
                spots[1] = side.transform;
                spots[2] = back.transform;
                break;
        }
        go.AddComponent<changeAnimators>(c =>
        {
            c.animators = controllers;
            // These arrays are all made from the controllers, so index i describes the same step
            // in each. Leaning uses the default list of Idle and Talk, which gives it the keys "/"
            // and "begin".
            c.keys = controllers.Select((_, i) => i == 0 && repertoire == Repertoire.Leaning ? "/" : "begin").ToArray();
            c.values = controllers.Select(_ => 1).ToArray();
            c.triggerKey = controllers.Select(_ => BeginTrigger).ToArray();
            c.AnimTransform = spots;
        });
        return go;
    }

    static void CardTable(GameWorld world, Transform owner)
    {
        DoorPrefabs.Box(world, owner, "CardTable", new Vector3(0f, 0.38f, 0.65f), new Vector3(0.9f, 0.05f, 0.7f), Table);
        DoorPrefabs.Box(world, owner, "TableLeg", new Vector3(0f, 0.18f, 0.65f), new Vector3(0.08f, 0.36f, 0.08f), Table);
        for (int i = 0; i < 5; i++)
        {
            // Five cards run from x = -0.25 to 0.23, alternating between two rows, at a height
            // just clear of the table top so the surfaces don't overlap.
            var card = DoorPrefabs.Box(world, owner, $"Card{i}", new Vector3(-0.25f + i * 0.12f, 0.415f, 0.55f + (i % 2) * 0.08f), new Vector3(0.07f, 0.004f, 0.1f), Card);
            card.transform.localRotation = MathUtil.FromEuler(0f, -20f + i * 11f, 0f);
        }
        DoorPrefabs.Box(world, owner, "Stool", new Vector3(0f, 0.22f, -0.25f), new Vector3(0.45f, 0.44f, 0.45f), Seat);
    }

    static readonly Color[] Skins =
    {
        new(0.93f, 0.76f, 0.62f), new(0.55f, 0.38f, 0.27f), new(0.78f, 0.57f, 0.42f), new(0.36f, 0.24f, 0.17f), new(0.86f, 0.66f, 0.5f),
    };
}
