/*
 * Fills a world with the prison and its people under the gameplay scene's day look, then adds a
 * sun and a main camera whose tour component is handed both, plus a night and an afternoon sky.
 */
using System.Numerics;
using Cellblock.Content.Prison;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Cellblock.Game.core;

namespace Cellblock.Content.Scenes;

/// <summary>The prison on its own, lit as the gameplay scene lights it, with a camera that tours every area (--tour).</summary>
public static class PrisonTourScene
{
    /// <summary>
    /// Nothing is cleared first, so a second call on the same world adds another sun, camera and
    /// tour.
    /// </summary>
    public static void Build(GameWorld world)
    {
        var look = world.GetSystem<RenderRegistry>().Settings;
        Level1Scene.ApplyDayLook(look);
        PrisonBuilder.Build(world);
        PrisonPeople.Build(world);
        var sun = new GameObject(world, "Sun");
        sun.transform.eulerAngles = new Vector3(50f, 150f, 0f);
        var light = sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.1f; l.color = new Color(1f, 0.96f, 0.88f); });
        var cam = new GameObject(world, "Tour Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>(c => { c.fieldOfView = 62f; c.nearClipPlane = 0.08f; });
        cam.AddComponent<PrisonTour>(t =>
        {
            // The tour works on these two components directly, so both must be created before it.
            t.eye = camera;
            t.sun = light;
            t.nightSky = Level1Scene.NightSky();
            t.afternoonSky = Level1Scene.AfternoonSky();
        });
    }
}
