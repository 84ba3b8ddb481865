/*
 * Follows one RenderRegistry as renderers are disabled, destroyed, deactivated and brought back,
 * and as their scene is unloaded. The list must keep its order, hold no duplicates and move
 * StaticVersion on when static geometry is lost.
 */
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    [Fact]
    public void RenderersStayInCreationOrderThroughDisableDestroyAndUnload()
    {
        using var world = new GameWorld();
        world.Scenes.Register("level", _ => { });
        world.Scenes.Register("next", _ => { });
        // The objects below are created while this scene is loaded, so they go with it when "next"
        // replaces it.
        world.LoadSceneNow("level");
        var registry = world.GetSystem<RenderRegistry>();
        // Only r3 is static, so its loss alone has to account for the higher StaticVersion.
        var r = Enumerable.Range(0, 6).Select(i => new GameObject(world, $"r{i}") { isStatic = i == 3 }.AddComponent<MeshRenderer>()).ToArray();
        var light = new GameObject(world, "sun").AddComponent<Light>(l => l.type = LightType.Directional);

        int before = registry.StaticVersion;
        r[1].enabled = false;
        GameObject.Destroy(r[3].gameObject);
        r[5].gameObject.SetActive(false);
        world.Step(1f / 60f);
        Assert.Equal([r[0], r[2], r[4]], registry.Renderers);
        Assert.True(registry.StaticVersion > before, "losing a static renderer must rebuild the merged geometry");

        r[5].gameObject.SetActive(true);
        r[1].enabled = true;
        r[1].enabled = true;
        // Returning renderers join at the end in the order they came back, r5 before r1, and
        // enabling r1 twice adds it once.
        Assert.Equal([r[0], r[2], r[4], r[5], r[1]], registry.Renderers);
        Assert.Same(r[4], registry.Renderers[2]);
        Assert.Same(light, registry.Sun);

        world.LoadSceneNow("next");
        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.Lights);
        Assert.Null(registry.Sun);
    }
}
