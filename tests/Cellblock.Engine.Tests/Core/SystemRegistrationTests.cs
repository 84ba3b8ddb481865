/*
 * Tests the lists in which engine systems keep their switched-on components, with one theory run
 * for each kind of component. Add creates a component of the given kind and Registered reads the
 * matching system's list, so the two switches and Kinds must change together. The test removes
 * many entries in one frame and checks that the others keep their order, while a component
 * switched on again moves to the end.
 */
using Cellblock.Engine.Animation;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.Core;

public class SystemRegistrationTests
{
    public static TheoryData<string> Kinds => new() { "animator", "audio source", "nav agent", "canvas", "renderer" };

    static Behaviour Add(GameObject go, string kind) => kind switch
    {
        "animator" => go.AddComponent<Animator>(),
        "audio source" => go.AddComponent<AudioSource>(),
        "nav agent" => go.AddComponent<NavAgent>(),
        "canvas" => go.AddComponent<Canvas>(),
        _ => go.AddComponent<MeshRenderer>(),
    };

    static IReadOnlyList<Behaviour> Registered(GameWorld world, string kind) => kind switch
    {
        "animator" => world.GetSystem<AnimationSystem>().Animators,
        "audio source" => world.GetSystem<AudioMixer>().Sources,
        "nav agent" => world.GetSystem<NavSystem>().Agents,
        "canvas" => world.GetSystem<UiSystem>().Canvases,
        _ => world.GetSystem<RenderRegistry>().Renderers,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ManyRemovalsKeepTheRestInSwitchOnOrderAndReEnablingGoesLast(string kind)
    {
        using var world = new GameWorld(seed: 1, log: new EngineLog { EchoToConsole = false });
        var all = Enumerable.Range(0, 300).Select(i => Add(new GameObject(world, $"o{i}", rect: kind == "canvas"), kind)).ToArray();
        world.Step(1f / 60f);

        // One frame: a third destroyed, a fifth switched off, and half of those switched back on at once.
        for (int i = 0; i < all.Length; i++)
        {
            // The groups overlap. Index 1 is switched off and on again, 16 stays off, 6 is both
            // destroyed and switched off, and 21 is destroyed although the next loop switches it
            // on.
            if (i % 3 == 0) GameObject.Destroy(all[i].gameObject);
            if (i % 5 == 1) all[i].enabled = false;
        }
        for (int i = 0; i < all.Length; i++)
            if (i % 10 == 1) all[i].enabled = true;
        world.Step(1f / 60f);
        world.Step(1f / 60f);

        // First come those never touched, in creation order, then those switched back on, also in
        // index order: 2, 4, 5, 7 and so on, followed by 1, 11, 31.
        var expected = all.Where((_, i) => i % 3 != 0 && i % 5 != 1)
            .Concat(all.Where((_, i) => i % 3 != 0 && i % 10 == 1)).ToArray();
        Assert.Equal(expected, Registered(world, kind));

        // Switching on again after the holes were closed appends, once.
        all[2].enabled = false;
        all[2].enabled = true;
        all[2].enabled = true;
        Assert.Equal([.. expected.Where(b => b != all[2]), all[2]], Registered(world, kind));
    }
}
