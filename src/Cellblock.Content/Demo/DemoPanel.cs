/*
 * Assembles the demo's control panel and slides it into view. The controls act directly on what
 * Build is given or looks up: the slider writes the mixer's listener volume, the toggle mutes the
 * music and the button runs dropCrate. The status text is handed to a DemoStatus component, which
 * refreshes it from then on.
 */
using System.Numerics;
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Tweens;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Demo;

/// <summary>The demo's interface: a panel that slides in, with volume, music and crate controls.</summary>
internal static class DemoPanel
{
    public static void Build(GameWorld world, AudioSource music, Action dropCrate, DemoTriggerPad pad, Rigidbody crate)
    {
        var canvas = UiBuilder.Canvas(world, "Demo Canvas");
        var panel = UiBuilder.Panel(canvas.transform, UiPlace.At(0f, 1f, 260f, -320f, 460f, 560f), name: "Demo Panel");
        var p = panel.transform;
        UiBuilder.Label(p, UiPlace.TopRow(24f, 60f, 30f), "Engine demo", 48, TextAnchor.MiddleLeft, UiBuilder.AccentColor).bold = true;
        UiBuilder.Label(p, UiPlace.TopRow(96f, 40f, 30f), "Listener volume", 30);
        var mixer = world.GetSystem<AudioMixer>();
        UiBuilder.Slider(p, UiPlace.TopRow(142f, 40f, 30f), 0f, 1f, mixer.ListenerVolume, v => mixer.ListenerVolume = v);
        // Muting rather than stopping leaves the source's playback alone; the value is inverted
        // because the toggle says "on".
        UiBuilder.Toggle(p, UiPlace.TopRow(212f, 50f, 30f), "Music", true, on => music.mute = !on);
        UiBuilder.Button(p, UiPlace.TopRow(290f, 70f, 30f), "Drop a crate", dropCrate);
        var status = UiBuilder.Label(p, UiPlace.TopRow(390f, 120f, 30f), "", 30, TextAnchor.UpperLeft);
        panel.gameObject.AddComponent<DemoStatus>(s => { s.label = status; s.pad = pad; s.crate = crate; });

        // Slide in from off-screen left once the scene is up; unscaled, so it plays even when paused.
        var rect = (RectTransform)p;
        // Read before the shift, because this position is the tween's target. The shift of 700
        // exceeds the panel's width of 460, and the slide ends 0.4 + 0.8 = 1.2 seconds after it is
        // set up.
        var shown = rect.anchoredPosition;
        rect.anchoredPosition = shown - new Vector2(700f, 0f);
        rect.TweenAnchorPos(shown, 0.8f).SetDelay(0.4f).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
