/*
 * Checks the components that react when something enters or leaves a trigger volume, and two that
 * react to their own object being switched on or off. The volume tests place a box at the origin
 * with Volume, start the player at Away, then set positions directly and run a few frames so that
 * the enter and exit events arrive. Doors are judged by the bool on their animator, which
 * DoorAnimator creates, not by any movement. The last two tests need no characters and use a bare
 * GameWorld.
 */
using System.Numerics;
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.UI;
using Cellblock.Game.scripting;
using Cellblock.Game.Tests.kits.thirdperson;

namespace Cellblock.Game.Tests.scripting;

[Collection("GameStatics")]
public class DoorsAndVolumesTests
{
    /// <summary>
    /// The box is 3 high with its centre raised by 1.5, so it stands on the floor from y = 0 to 3
    /// and reaches 1 unit from the given point along x and z.
    /// </summary>
    static GameObject Volume(MeleeFixture f, string name, Vector3 at)
    {
        var go = new GameObject(f.World, name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2f, 3f, 2f); b.center = new Vector3(0f, 1.5f, 0f); });
        return go;
    }

    /// <summary>
    /// The controller has one state and one bool, enough for a script to set the parameter and for
    /// the test to read it back.
    /// </summary>
    static Animator DoorAnimator(GameObject go, string parameter) =>
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorControllerBuilder("door").Bool(parameter).State("Closed").Build());

    /// <summary>
    /// At x = -12 the player is clear of a volume at the origin, which spans -1 to 1, so moving
    /// here counts as leaving.
    /// </summary>
    static readonly Vector3 Away = new(-12f, 0f, 0f);

    [Fact]
    public void TheFirstCharacterToLeaveAnAutomaticDoorClosesItWithTheOtherStillInside()
    {
        using var f = new MeleeFixture();
        f.Controller(2);
        var player = f.Player(Away);
        var npc = f.Npc("Enemy_Nazi", new Vector3(12f, 0f, 0f), thinking: false);
        var door = Volume(f, "Openable Door", Vector3.Zero);
        var animator = DoorAnimator(door, "openDoor");
        door.AddComponent<Door_DetectorHandler>();
        f.Run(0.1f);

        player.transform.position = new Vector3(-0.3f, 0f, 0f);
        f.Run(0.1f);
        Assert.True(animator.GetBool("openDoor"));
        Assert.True(f.World.Log.Contains("Collision Objects :Player"));
        Assert.True(f.World.Log.Contains("Door Opening Trigger"));
        // At -0.3 and 0.4 both characters are inside the box. The door keeps no count of
        // occupants: the first exit clears the bool even though the other is still there.
        npc.transform.position = new Vector3(0.4f, 0f, 0f);
        f.Run(0.1f);
        player.transform.position = Away;
        f.Run(0.1f);
        Assert.False(animator.GetBool("openDoor"));

        // The second exit finds the door already closed and must leave it so.
        npc.transform.position = new Vector3(12f, 0f, 0f);
        f.Run(0.1f);
        Assert.False(animator.GetBool("openDoor"));
    }

    [Fact]
    public void AnythingButACharacterIsLoggedAndLeavesTheDoorShut()
    {
        using var f = new MeleeFixture();
        var door = Volume(f, "Openable Door", Vector3.Zero);
        var animator = DoorAnimator(door, "openDoor");
        door.AddComponent<Door_DetectorHandler>();
        var crate = new GameObject(f.World, "Crate");
        crate.transform.position = new Vector3(10f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>(r => r.isKinematic = true);
        f.Run(0.1f);
        crate.transform.position = new Vector3(0f, 0.5f, 0f);
        f.Run(0.1f);
        // The logged name proves the contact was noticed, so the closed door below is a decision
        // about the crate and not a missed event.
        Assert.True(f.World.Log.Contains("Collision Objects :Crate"));
        Assert.False(f.World.Log.Contains("Door Opening Trigger"));
        Assert.False(animator.GetBool("openDoor"));
    }

    [Theory]
    [InlineData(1, "Objective: Walk to the yard")]
    [InlineData(2, "Objective: untouched")]
    public void TheCellDoorOpensForGoodAndChangesTheObjectiveOnlyOnLevel1(int level, string banner)
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(level);
        gsh.secObjective_Text = ["Walk to the yard"];
        var dialog = new GameObject(f.World, "Objective");
        var text = new GameObject(f.World, "Text", dialog.transform).AddComponent<Text>();
        gsh.objective_dailoug = dialog;
        gsh.BannerText = text;
        var player = f.Player(Away);
        var door = new GameObject(f.World, "Cell door");
        var animator = DoorAnimator(door, "cellDoor_Open");
        // The volume and the door are separate objects here; the component reaches the door's
        // animator through its door field.
        var cell = Volume(f, "Cell", Vector3.Zero).AddComponent<PlayerCell_DoorOpenner>(c => c.door = door);
        int alarms = 0;
        cell.Alarm += _ => alarms++;
        f.Run(0.1f);
        // Written after the first run, so text set during start-up cannot pass for a change made
        // by the door. On level 2 this exact string must survive.
        text.text = "Objective: untouched";

        // Both checks come after the player has left: the door stays open, while the alarm is
        // raised once per entry, giving 1 and then 2.
        for (int pass = 1; pass <= 2; pass++)
        {
            player.transform.position = Vector3.Zero;
            f.Run(0.1f);
            player.transform.position = Away;
            f.Run(0.1f);
            Assert.True(animator.GetBool("cellDoor_Open"));
            Assert.Equal(pass, alarms);
        }
        // On level 1 the banner is the "Objective: " prefix followed by the first entry of
        // secObjective_Text.
        Assert.Equal(banner, text.text);
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    public void TheCellBlockCleanUpRemovesLevel1sPartOnceOnTheGuidedWalk(int level, bool walkOnly, bool removed)
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(level);
        gsh.walkOnly = walkOnly;
        var mode = new GameObject(f.World, "Mode 0");
        // The empty Level 0 holds child index 0, so that Level 1 sits at index 1 of the mode.
        new GameObject(f.World, "Level 0", mode.transform);
        var level1 = new GameObject(f.World, "Level 1", mode.transform);
        var parts = Enumerable.Range(0, 6).Select(i => new GameObject(f.World, $"Part {i}", level1.transform)).ToArray();
        gsh.Modes = [mode];
        var player = f.Player(Away);
        Volume(f, "Cell blocks", Vector3.Zero).AddComponent<Inside_CellBlocks_Remove_NonUsed>();
        f.Run(0.1f);

        // The second pass checks that removal happens once. If index 3 were taken again after Part
        // 3 had gone, Part 4 would be lost and the loop below would catch it.
        for (int pass = 0; pass < 2; pass++)
        {
            player.transform.position = Vector3.Zero;
            f.Run(0.1f);
            player.transform.position = Away;
            f.Run(0.1f);
        }
        // Part 3 is expected to go only in the case where level is 1 and walkOnly is set; the
        // other five parts must survive in each case.
        for (int i = 0; i < parts.Length; i++) Assert.Equal(removed && i == 3, parts[i].IsDestroyed);
    }

    [Fact]
    public void PassingTheLookAtVolumeHandsCharacters2To4BackToTheirAnimators()
    {
        using var f = new MeleeFixture();
        var gsh = f.Controller(3);
        var mode = new GameObject(f.World, "Mode 0");
        // Three empty levels fill indices 0 to 2, which puts Level 3 at child index 3.
        for (int i = 0; i < 3; i++) new GameObject(f.World, $"Level {i}", mode.transform);
        var level = new GameObject(f.World, "Level 3", mode.transform);
        gsh.Modes = [mode];
        var people = Enumerable.Range(0, 6).Select(i =>
        {
            var go = new GameObject(f.World, $"Person {i}", level.transform);
            // People start with the animator off and the look-at component on, so a release shows
            // as both flags flipping.
            go.AddComponent<Animator>(a => a.enabled = false);
            go.AddComponent<SimpleLookAt_Target>();
            return go;
        }).ToArray();
        var player = f.Player(Away);
        Volume(f, "Release", Vector3.Zero).AddComponent<Remove_LookAt_TriggerEvent>();
        f.Run(0.1f);
        player.transform.position = Vector3.Zero;
        f.Run(0.1f);
        for (int i = 0; i < people.Length; i++)
        {
            // Indices 2, 3 and 4 are released; 0, 1 and 5 lie outside the range and catch a bound
            // that is off by one.
            bool released = i is >= 2 and <= 4;
            Assert.Equal(released, people[i].GetComponent<Animator>()!.enabled);
            Assert.Equal(!released, people[i].GetComponent<SimpleLookAt_Target>()!.enabled);
        }
    }

    [Fact]
    public void ObjectActivityFollowsItsObjectOnAndOffAndEmptyListsDoNothing()
    {
        using var world = new GameWorld(1);
        GameObject Obj(string n, bool on) { var g = new GameObject(world, n); g.SetActive(on); return g; }
        var (a, b, c, d) = (Obj("a", false), Obj("b", true), Obj("c", false), Obj("d", true));
        // The host is off while its component is added and filled, so the SetActive call below is
        // the first switch-on it sees.
        var host = Obj("host", false);
        host.AddComponent<setObjectActivity>(s =>
        {
            s.setObjectsActive = [a];
            s.setObjectsInactive = [b];
            s.setObjectsActiveOnDisable = [c];
            s.setObjectsInactiveOnDisable = [d];
        });
        host.SetActive(true);
        // Switching on touches a and b alone. Switching off then changes c and d and does not undo
        // the first pair.
        Assert.Equal((true, false, false, true), (a.activeSelf, b.activeSelf, c.activeSelf, d.activeSelf));
        host.SetActive(false);
        Assert.Equal((true, false, true, false), (a.activeSelf, b.activeSelf, c.activeSelf, d.activeSelf));

        // With its lists left at their defaults, the component goes through off and on without
        // failing or disturbing the other objects.
        var empty = Obj("empty", true);
        empty.AddComponent<setObjectActivity>();
        empty.SetActive(false);
        empty.SetActive(true);
        Assert.Equal((true, false, true, false), (a.activeSelf, b.activeSelf, c.activeSelf, d.activeSelf));
    }

    [Fact]
    public void EachSwitchOnMakesOneMoreUnparentedCopyWhereTheTemplateStands()
    {
        using var world = new GameWorld(1);
        var holder = new GameObject(world, "Holder");
        // The template has a parent, an offset and a 30-degree turn, so a copy that kept the
        // parent or lost the pose would be noticed.
        var template = new GameObject(world, "Crowd", holder.transform);
        template.transform.position = new Vector3(3f, 0f, 4f);
        template.transform.rotation = MathUtil.FromEuler(0f, 30f, 0f);
        template.SetActive(false);
        var host = new GameObject(world, "Host");
        host.SetActive(false);
        host.AddComponent<InstantiateSceneObjects>(i => i.LevelObj = template);
        for (int n = 0; n < 2; n++)
        {
            host.SetActive(true);
            host.SetActive(false);
        }
        // The template is excluded by reference, and the prefix match still finds copies whose
        // name carries a suffix.
        var copies = world.Scenes.FindObjectsOfType<Transform>(true).Where(t => t.gameObject != template && t.name.StartsWith("Crowd", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, t =>
        {
            Assert.Null(t.parent);
            Assert.True(Vector3.Distance(t.position, template.transform.position) < 1e-4f);
            // A quaternion and its negative describe the same rotation, so the absolute value of
            // the dot product is compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(t.rotation, template.transform.rotation)) > 0.9999f);
        });
    }
}
