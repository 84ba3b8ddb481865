/*
 * Plays the story walk of level 1 from checkpoint to checkpoint, and checks where it must stay
 * silent. GuidedWalk builds a loaded level with a route, a dialogue box and a guard; WalkTo then
 * moves the player through the checkpoints. Entering one advances the route and may open the
 * dialogue, and the tests call nextDialoug to page through it until it closes, which reopens the
 * controls and the next checkpoint. Tests reach the route and the story through static instance
 * fields, so a level must be built before those are read.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.UI;
using Cellblock.Game.kits.minimap;
using Cellblock.Game.kits.thirdperson;
using Cellblock.Game.scripting;
using Cellblock.Game.Tests.core;

namespace Cellblock.Game.Tests.scripting;

/// <summary>
/// The handlers are found through static fields, so tests running in parallel would overwrite each
/// other's instances; the shared collection keeps them in sequence.
/// </summary>
[Collection("GameStatics")]
public class GuidedWalkTests
{
    /// <summary>Level 1 of mode 0 with a route of checkpoints at x = 10, 20, ... named as given, the story box and the escorting guard.</summary>
    static LevelWorld GuidedWalk(bool walkOnly = true, int level = 1, params string[] names)
    {
        // Names matter because a checkpoint's behaviour depends on its name; "1" and "3" are the
        // two that start dialogue in these tests.
        if (names.Length == 0) names = ["1", "3"];
        var lw = new LevelWorld(levelsPerMode: [3, 1, 1], setup: (_, _) => new LevelWorld.LevelSetup(TotalEnemies: 5), configure: g =>
        {
            var w = g.World;
            g.walkOnly = walkOnly;
            g.gameObject.AddComponent<ObjectiveList_Handler>();
            g.playerTransform!.gameObject.AddComponent<CharacterMover>();
            var box = new GameObject(w, "Dialogue Box");
            var text = new GameObject(w, "Text", box.transform).AddComponent<Text>();
            var typer = text.gameObject.AddComponent<LetterTyping_Handler>(t => t.MyText = text);
            // The box starts hidden, so finding it active later shows that a checkpoint opened it.
            box.SetActive(false);
            new GameObject(w, "Story").AddComponent<Story_TextBased_Handler>(s => { s.dialougText = box; s.dialougTyper = typer; }).storyBased_DialougAssign(1);
            var route = new GameObject(w, "Checkpoints");
            for (int i = 0; i < names.Length; i++)
            {
                var cp = new GameObject(w, names[i], route.transform);
                cp.transform.position = new Vector3(10f * (i + 1), 1f, 0f);
                // The box is 2 wide along the walk and 20 deep across it, so the first one spans x
                // = 9 to 11 and a player walking along x cannot pass beside it.
                cp.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2f, 4f, 20f); });
                cp.AddComponent<MinimapMarker>();
                cp.AddComponent<Checkpoint_Event_Handler>();
                // The first checkpoint alone starts active; the later ones depend on the route to
                // switch them on.
                cp.SetActive(i == 0);
            }
            // Added after the loop, so the checkpoints are already children of the route when its
            // handler arrives.
            route.AddComponent<CheckpointSystem_Handler>();
            new GameObject(w, "Guard") { tag = "Boss_Guards" }.AddComponent<MeleeNpcBrain>();
            new GameObject(w, "WaypointArea_Guard").AddComponent<PatrolArea>();
        });
        lw.Start(0, level);
        lw.RunPastLoading();
        return lw;
    }

    /// <summary>
    /// Walks through the mover in steps of at most 0.5 per frame instead of jumping, so an
    /// unobstructed 10 units takes about 20 frames. It gives up silently after 120 frames, so the
    /// caller's own checks must show that the player arrived. Three more frames let trigger events
    /// settle.
    /// </summary>
    static void WalkTo(LevelWorld lw, float x)
    {
        var player = lw.Gsh.playerTransform!;
        var mover = player.GetComponent<CharacterMover>()!;
        for (int i = 0; i < 120 && MathF.Abs(player.position.X - x) > 0.05f; i++)
        {
            mover.Move(new Vector3(Math.Clamp(x - player.position.X, -0.5f, 0.5f), 0f, 0f));
            lw.World.Step(LevelWorld.Frame);
        }
        lw.World.RunFrames(3);
    }

    static Text Box(LevelWorld lw) => Story_TextBased_Handler.mStoryBased_Dialoug!.dialougTyper!.MyText!;

    [Theory]
    [InlineData("pleasent", "pleasant")]
    [InlineData("misreable", "miserable")]
    [InlineData("my self", "myself")]
    public void TheStoryIsSpelledRightOnScreen(string typo, string word)
    {
        var lines = new Story_TextBased_Handler().day1;
        // The first check ignores case to catch the typo anywhere; the second makes sure the word
        // was corrected and not simply dropped.
        Assert.DoesNotContain(lines, l => l.Contains(typo, StringComparison.OrdinalIgnoreCase));
        Assert.Contains(lines, l => l.Contains(word, StringComparison.Ordinal));
    }

    [Fact]
    public void TheWalkTellsLinesZeroToOneThenOneToTwoAndOpensTheRouteStepByStep()
    {
        using var lw = GuidedWalk();
        var g = lw.Gsh;
        var route = CheckpointSystem_Handler.mCheckpointSystem_Handler!;
        var story = Story_TextBased_Handler.mStoryBased_Dialoug!;
        var first = route.transform.GetChild(0).gameObject;
        var second = route.transform.GetChild(1).gameObject;
        Assert.Equal("Objective: Go to Gym to meet union Leader", g.BannerText!.text);

        // Reaching the first checkpoint switches it off, removes its map marker, hides the
        // controls and opens the dialogue, all before any text is paged.
        WalkTo(lw, 10f);
        Assert.False(first.activeSelf);
        Assert.Equal(1, route.currentChild_Number);
        Assert.True(first.GetComponent<MinimapMarker>()!.removed);
        Assert.False(g.gp_1!.activeSelf);
        Assert.True(story.dialougText!.activeSelf);
        // Letters are typed over time, so the box is read only after the line has had time to
        // finish.
        lw.Run(2f);
        Assert.Equal(story.day1[0], Box(lw).text);
        story.nextDialoug();
        lw.Run(2f);
        // The next line is appended to the one on screen, not put in its place.
        Assert.Equal(story.day1[0] + story.day1[1], Box(lw).text);
        Assert.False(second.activeSelf);
        // This call goes past the last line of the stretch, so it closes the box. Only then do the
        // second checkpoint and the controls come on, and the guard receives its patrol area.
        story.nextDialoug();
        Assert.False(story.dialougText.activeSelf);
        Assert.True(second.activeSelf);
        Assert.True(g.gp_1.activeSelf);
        Assert.True(g.initialVersion);
        Assert.Same(GameObject.Find("WaypointArea_Guard")!.GetComponent<PatrolArea>(), GameObject.FindWithTag("Boss_Guards")!.GetComponent<MeleeNpcBrain>()!.patrolArea);

        WalkTo(lw, 20f);
        Assert.Equal(2, route.currentChild_Number);
        Assert.Equal(2, story.breakingPoint);
        // Four seconds are allowed here, and EndsWith is used so the check does not depend on text
        // that may precede the line.
        lw.Run(4f);
        // The second stretch starts on the line where the first ended.
        Assert.EndsWith(story.day1[1], Box(lw).text);
        Assert.Equal(1, story.dialougNumber);
        story.nextDialoug();
        lw.Run(4f);
        Assert.EndsWith(story.day1[1] + story.day1[2], Box(lw).text);
        story.nextDialoug();
        Assert.False(story.dialougText.activeSelf);
        Assert.True(g.gp_1.activeSelf);
        // Passed checkpoints are switched off but remain children of the route.
        Assert.Equal(2, route.childCount);
    }

    [Fact]
    public void ASecondEntryOrANonPlayerColliderDoesNothing()
    {
        using var lw = GuidedWalk();
        var route = CheckpointSystem_Handler.mCheckpointSystem_Handler!;
        var npc = new GameObject(lw.World, "Inmate") { tag = "Enemy_Asian" };
        var npcMover = npc.AddComponent<CharacterMover>();
        // 40 steps of 0.25 cover 10 units, taking the inmate to the first checkpoint; the counter
        // must stay at 0 because it is not the player.
        for (int i = 0; i < 40; i++) { npcMover.Move(new Vector3(0.25f, 0f, 0f)); lw.World.Step(LevelWorld.Frame); }
        Assert.Equal(0, route.currentChild_Number);
        Assert.False(Story_TextBased_Handler.mStoryBased_Dialoug!.dialougText!.activeSelf);
        WalkTo(lw, 10f);
        // Walking out and back in gives a second entry, which must not advance the counter beyond
        // 1.
        WalkTo(lw, 0f);
        WalkTo(lw, 10f);
        Assert.Equal(1, route.currentChild_Number);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void OutsideTheGuidedWalkTheStoryCheckpointsStartNoDialogue(bool walkOnly, int level)
    {
        using var lw = GuidedWalk(walkOnly, level);
        var route = CheckpointSystem_Handler.mCheckpointSystem_Handler!;
        WalkTo(lw, 10f);
        var story = Story_TextBased_Handler.mStoryBased_Dialoug!;
        // Level 2 starts no dialogue; level 1 without the walk closes the box and opens nothing.
        Assert.Equal(level == 1, story.dialougText!.activeSelf);
        // Two calls are what closes the first stretch on the guided walk, so they show whether
        // ending the dialogue opens the route here too.
        story.nextDialoug();
        story.nextDialoug();
        Assert.False(story.dialougText.activeSelf);
        // Level 1 keeps its controls hidden for the walk's own reasons; any other level has no dialogue whose end would
        // bring them back, so its checkpoint gives them back at once and opens the next one (the player was left frozen).
        Assert.Equal(level != 1, route.transform.GetChild(1).gameObject.activeSelf);
        Assert.Equal(level != 1, lw.Gsh.gp_1!.activeSelf);
    }

    [Fact]
    public void ACheckpointNamedTwoHidesTheControlsAndOpensNoFurtherCheckpoint()
    {
        using var lw = GuidedWalk(true, 1, "2", "3");
        WalkTo(lw, 10f);
        var route = CheckpointSystem_Handler.mCheckpointSystem_Handler!;
        // The route still counts the checkpoint as passed, though it starts no dialogue and so
        // nothing later restores the controls or opens the next one.
        Assert.Equal(1, route.currentChild_Number);
        Assert.False(Story_TextBased_Handler.mStoryBased_Dialoug!.dialougText!.activeSelf);
        Assert.False(lw.Gsh.gp_1!.activeSelf);
        lw.Run(5f);
        Assert.False(route.transform.GetChild(1).gameObject.activeSelf);
    }

    /// <summary>
    /// Levels 1 and 10 have a line of their own, while 0 and 11, just outside them, give an empty
    /// string instead of failing.
    /// </summary>
    [Theory]
    [InlineData(1, "Go to Gym to meet union Leader")]
    [InlineData(10, "Run and Plant bomb on targeted position")]
    [InlineData(11, "")]
    [InlineData(0, "")]
    public void ObjectiveLineByLevel(int level, string expected) => Assert.Equal(expected, ObjectiveList_Handler.ObjectiveFor(level));
}
