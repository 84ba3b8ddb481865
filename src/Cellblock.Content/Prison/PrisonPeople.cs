/*
 * Fills the prison with posed figures for the tour, all under one "Tour People" root that Build
 * returns. Build first places the background people through its local function At, which numbers
 * them in call order, then calls LineUps for two rows in the yard: the playable characters and one
 * member of each group. Positions are world coordinates written to match the rooms and furniture,
 * so moving a room means moving its people here too.
 */
using System.Numerics;
using Cellblock.Content.Prefabs;
using Cellblock.Content.Props;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;

namespace Cellblock.Content.Prison;

/// <summary>Background people for the tour's pictures: inmates at their pastimes and guards at their posts, a few per area.</summary>
public static class PrisonPeople
{
    /// <summary>Where the five playable characters stand side by side in the yard, facing south.</summary>
    public const float CharactersZ = 33.5f, CharactersX = 10.5f;
    /// <summary>Where one of each group stands, 20 m from the tour's camera at the yard gate.</summary>
    public const float GroupsZ = 49.5f;

    static void LineUps(GameWorld world, Transform root)
    {
        // Stands the characters 2.2 m apart. With five, x runs 6.1, 8.3, 10.5, 12.7, 14.9, centred
        // on CharactersX; the 4.4 is two gaps, so a different count needs a new offset to stay
        // centred.
        for (int i = 0; i < PlayableCharacters.Count; i++)
        {
            var c = PlayableCharacters.All[i];
            var go = new GameObject(world, "Character " + c.Name, root);
            go.transform.position = new Vector3(CharactersX - 4.4f + 2.2f * i, 0f, CharactersZ);
            go.transform.eulerAngles = new Vector3(0f, 180f, 0f);
            HumanoidRig.Build(go, c.Look, c.Height);
        }
        // Each entry holds a function rather than a finished body, because the rig is built onto
        // an object that the loop below has yet to create and place.
        var groups = new (string name, Func<GameObject, HumanoidRig> body)[]
        {
            ("Jade Cobra", g => MeleeFighterPrefab.Body(g, MeleeGang.JadeCobras, 0)),
            ("Night Raven", g => MeleeFighterPrefab.Body(g, MeleeGang.NightRavens, 1)),
            ("Rust Dog", g => MeleeFighterPrefab.Body(g, MeleeGang.RustDogs, 2)),
            ("Companion", g => HumanoidRig.Build(g, PeoplePalette.Companion(new Cellblock.Engine.Core.Color(0.78f, 0.57f, 0.42f)))),
            ("Inmate", g => HumanoidRig.Build(g, HumanoidLook.Inmate())),
            ("Guard", g => MeleeFighterPrefab.Body(g, MeleeGang.Guards, 3)),
            ("Guards' boss", g => MeleeFighterPrefab.Body(g, MeleeGang.GuardsBoss, 0, boss: true)),
            ("Warden", g => MeleeFighterPrefab.Body(g, MeleeGang.Warden, 0)),
        };
        for (int i = 0; i < groups.Length; i++)
        {
            var go = new GameObject(world, "Group " + groups[i].name, root);
            // Eight groups 2.5 m apart span 17.5 m, so starting at -8.75 ends at 8.75, centred on
            // x = 0. Adding a group shifts the centre unless the start moves by half a gap.
            go.transform.position = new Vector3(-8.75f + 2.5f * i, 0f, GroupsZ);
            go.transform.eulerAngles = new Vector3(0f, 180f, 0f);
            groups[i].body(go);
        }
    }

    public static GameObject Build(GameWorld world)
    {
        var root = new GameObject(world, "Tour People");
        // Shared by all calls to At. Adding or reordering a call changes the person number of
        // everyone after it.
        int n = 0;
        void At(string name, Repertoire what, float x, float z, float yaw, bool guard = false, float y = 0f) =>
            BackgroundCharacterPrefab.Build(world, root.transform, name, what, new Vector3(x, y, z), yaw, person: n++, guard: guard);
        // Opposite yaws turn the pair towards each other, 0.9 m apart; the card players, visitors
        // and boxers are paired likewise.
        At("Block Talker", Repertoire.Talking, 0.4f, 9f, -90f);
        At("Block Listener", Repertoire.Talking, -0.5f, 9f, 90f);
        At("Block Leaner", Repertoire.Leaning, 1.2f, 13.2f, -90f);
        At("Upstairs Leaner", Repertoire.Leaning, -1.4f, 6f, 90f, y: 3.2f);
        At("Block Guard", Repertoire.Talking, -1f, 19f, 160f, guard: true);
        // Placed relative to the checkpoint, so he follows if that constant changes.
        At("Corridor Guard", Repertoire.Talking, WingsBuilder.CheckpointEastX - 1.5f, -4.2f, 20f, guard: true);
        At("Corridor Walker", Repertoire.Talking, -30f, -2f, 90f);
        // The remainder picks the column and the halving picks the row: diner 3 sits at x = -18.5,
        // z = -15.5, facing the opposite way to diner 2.
        for (int i = 0; i < 4; i++) At($"Diner {i}", Repertoire.Sitting, -25f + (i % 2) * 6.5f, -19.9f + (i / 2) * 4.4f, i % 2 == 0 ? 0f : 180f);
        At("Cook", Repertoire.Talking, -18f, -24.2f, 0f, guard: false);
        At("Laundry Worker", Repertoire.Leaning, 0.5f, -13.5f, 180f);
        At("Patient", Repertoire.Sitting, 12.4f, -14.5f, 90f);
        At("Warden's Guard", Repertoire.Talking, 38.5f, -12f, -90f, guard: true);
        At("Visitor", Repertoire.Sitting, 32.1f, -24.3f, -90f);
        At("Prisoner Visiting", Repertoire.Sitting, 29.9f, -24.3f, 90f);
        for (int i = 0; i < 3; i++) At($"Yard Exerciser {i}", Repertoire.Exercising, -16f + i * 2f, 55.5f, 180f);
        At("Card Player", Repertoire.PlayingCards, -12f, 49.4f, 0f);
        At("Card Player 2", Repertoire.PlayingCards, -12f, 51.8f, 180f);
        At("Bench Sitter", Repertoire.Sitting, -19.5f, 37f, 90f);
        At("Court Player", Repertoire.Talking, 9f, 46f, 20f);
        At("Court Player 2", Repertoire.Talking, 12f, 50f, 200f);
        At("Yard Guard", Repertoire.Talking, -4f, 33f, 150f, guard: true);
        // Raised 0.35 m, unlike the lifter, who stands at floor level.
        At("Gym Boxer", Repertoire.Exercising, 5f, 71f, 90f, y: 0.35f);
        At("Gym Boxer 2", Repertoire.Exercising, 7f, 71f, -90f, y: 0.35f);
        At("Gym Lifter", Repertoire.Exercising, -5.5f, 70f, -90f);
        At("Gate Guard", Repertoire.Talking, 27f, 100f, 180f, guard: true);
        At("Wall Guard", Repertoire.Leaning, 14f, 104f, 0f, guard: true, y: 6f);
        At("Tower Guard", Repertoire.Leaning, -19f, 59f, 180f, guard: true, y: 6f);
        // The rows don't go through At, so they take no person numbers.
        LineUps(world, root.transform);
        return root;
    }
}
