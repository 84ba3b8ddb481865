/*
 * Checks that menu characters get a random pose of 1 or 2, and that a character marked as not
 * random keeps its chosen pose. Each round builds one character, steps the world once so that both
 * selectors write to the animator, and reads the integers back.
 */
using Cellblock.Engine.Animation;
using Cellblock.Engine.Core;
using Cellblock.Game.frontend;

namespace Cellblock.Game.Tests.frontend;

public class MenuAnimationTests
{
    static AnimatorController Controller() =>
        new AnimatorControllerBuilder("menu").Int("anim_num").Int("animID").Trigger("wave").State("Idle").Build();

    [Fact]
    public void RandomPosesAreOneOrTwoAndAFixedPoseIsKept()
    {
        using var world = new GameWorld(seed: 5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject(world, "Poser");
            var animator = go.AddComponent<Animator>(a => a.runtimeAnimatorController = Controller());
            go.AddComponent<MainMenu_Animation_Selector>();
            // Even rounds are fixed at 3, outside the random range, so the two cases cannot be
            // confused; in odd rounds the 3 must be replaced by a draw.
            var fixedPose = go.AddComponent<SelectingDefault_AnimationState>(s => { s.notRandom = i % 2 == 0; s.randomState_Selector = 3; });
            world.Step(1f / 60f);
            seen.Add(animator.GetInteger("anim_num"));
            Assert.Equal(i % 2 == 0 ? 3 : fixedPose.randomState_Selector, animator.GetInteger("animID"));
            if (i % 2 == 1) Assert.InRange(fixedPose.randomState_Selector, 1, 2);
        }
        // Over 40 rounds both poses must turn up, and nothing else.
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);
    }
}
