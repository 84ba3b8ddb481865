/*
 * Tests that a world runs its systems by SystemPhase and not by the order they were added. Probes
 * log each call they get as a step name and a phase, and the tests compare the whole log with the
 * expected sequence. The last test uses the engine's own systems instead, to show that their
 * phases are distinct and cover the enum apart from Faults.
 */
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Physics2D;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.Tweens;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.Core;

public class SystemPhaseTests
{
    /// <summary>Writes each step it is given as "step phase".</summary>
    abstract class Probe(SystemPhase phase, List<string> log) : IWorldSystem
    {
        public SystemPhase Phase => phase;
        public void FixedStep(float dt) => log.Add($"fixed {phase}");
        /// <summary>
        /// Lets a test run code in the middle of the early pass, such as adding another system
        /// while the world is going through its list.
        /// </summary>
        public Action? onFirstEarlyStep;

        public void EarlyStep(GameTime time)
        {
            log.Add($"early {phase}");
            // The field is cleared before the call, so the action runs once even if it leads back
            // into EarlyStep or a later frame follows.
            var once = onFirstEarlyStep;
            onFirstEarlyStep = null;
            once?.Invoke();
        }

        public void LateStep(GameTime time) => log.Add($"late {phase}");
        public void OnSceneLoaded(Scene scene) => log.Add($"loaded {phase}");

        // A world holds one system of each type.
        public static Probe For(string phase, List<string> log) => phase switch
        {
            "Physics" => new PhysicsProbe(log),
            "Interface" => new InterfaceProbe(log),
            "Navigation" => new NavigationProbe(log),
            _ => new AudioProbe(log),
        };
    }

    /// <summary>
    /// Separate sealed types are needed because the world tells systems apart by type; four
    /// instances of one probe class could not live side by side.
    /// </summary>
    sealed class PhysicsProbe(List<string> log) : Probe(SystemPhase.Physics, log);
    sealed class InterfaceProbe(List<string> log) : Probe(SystemPhase.Interface, log);
    sealed class NavigationProbe(List<string> log) : Probe(SystemPhase.Navigation, log);
    sealed class AudioProbe(List<string> log) : Probe(SystemPhase.Audio, log);

    // Probes stand in for real systems, so the world holds nothing else.
    [Theory]
    [InlineData("Physics,Interface,Navigation,Audio")]
    [InlineData("Audio,Navigation,Interface,Physics")]
    [InlineData("Navigation,Interface,Physics,Audio")]
    [InlineData("Interface,Audio,Physics,Navigation")]
    public void SystemsRunInPhaseOrderWhateverOrderTheyWereCreatedIn(string creationOrder)
    {
        using var world = new GameWorld();
        world.Scenes.Register("room", _ => { });
        var log = new List<string>();
        foreach (var name in creationOrder.Split(','))
            world.AddSystem(Probe.For(name, log));

        // One fixed interval of time gives exactly one fixed step, so each phase appears once per
        // pass. The scene is loaded afterwards, which puts the "loaded" lines last.
        world.Step(GameTime.FixedDeltaTime);
        world.LoadSceneNow("room");

        Assert.Equal(
            ["fixed Physics", "fixed Interface", "fixed Navigation", "fixed Audio",
             "early Physics", "early Interface", "early Navigation", "early Audio",
             "late Physics", "late Interface", "late Navigation", "late Audio",
             "loaded Physics", "loaded Interface", "loaded Navigation", "loaded Audio"], log);
    }

    [Fact]
    public void SystemCreatedDuringAStepJoinsFromTheNextStep()
    {
        using var world = new GameWorld();
        var log = new List<string>();
        world.AddSystem(new InterfaceProbe(log));
        var audio = new AudioProbe(log);
        // Systems are often created on first use, here by a later phase for an earlier one.
        audio.onFirstEarlyStep = () => world.AddSystem(new PhysicsProbe(log));
        world.AddSystem(audio);

        // A frame of zero time runs no fixed steps, so the log starts with the early pass.
        world.Step(0f);

        // Physics is added while Audio, the last phase, has its early step. It gets no early call
        // in this frame, but in the late pass it already runs first, in its phase's place.
        Assert.Equal(["early Interface", "early Audio", "late Physics", "late Interface", "late Audio"], log);
    }

    [Fact]
    public void EveryEngineSystemHasAPhaseOfItsOwn()
    {
        using var world = new GameWorld();
        // Created in reverse of their running order.
        world.GetSystem<RenderRegistry>();
        world.GetSystem<AudioMixer>();
        world.GetSystem<Trigger2DSystem>();
        world.GetSystem<TweenSystem>();
        world.GetSystem<AnimationSystem>();
        world.GetSystem<NavSystem>();
        world.GetSystem<UiSystem>();
        world.GetSystem<InputActions>();
        world.GetSystem<PhysicsWorld>();

        var enginePhases = Enum.GetValues<SystemPhase>().Where(p => p != SystemPhase.Faults).ToArray();
        // GetSystem created the systems in reverse, so matching the enum's order proves that the
        // list is sorted by phase. A new phase in the enum needs a system created above, or this
        // comparison fails.
        Assert.Equal(enginePhases, world.Systems.Select(s => s.Phase));

        // The probe's type is new to the world but its phase belongs to NavSystem. The refusal
        // must name the holder and, as the count below shows, leave the list unchanged.
        var taken = Assert.Throws<InvalidOperationException>(() => world.AddSystem(new NavigationProbe(new())));
        Assert.Contains(nameof(NavSystem), taken.Message);
        Assert.Equal(enginePhases.Length, world.Systems.Count);
    }
}
