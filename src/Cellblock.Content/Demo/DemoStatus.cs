/*
 * Refreshes the demo's status text four times a second from the pad, the crate, the renderers and
 * the volume, and pushes the crate when P is pressed.
 */
using Cellblock.Engine.Audio;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Physics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Demo;

/// <summary>Keeps the demo panel's status line up to date.</summary>
internal sealed class DemoStatus : Behaviour
{
    public Text? label;
    public DemoTriggerPad? pad;
    public Rigidbody? crate;
    float _next;

    protected override void Update()
    {
        // P kicks the crate across the room.
        if (crate != null && World.Input.GetKeyDown(Key.P))
        {
            // A random heading with a fixed strength: 5 sideways in total and 3 up, whatever the
            // angle. VelocityChange makes the push independent of the crate's mass.
            float a = World.Random.Range(0f, MathF.PI * 2f);
            crate.AddForce(new System.Numerics.Vector3(MathF.Cos(a) * 5f, 3f, MathF.Sin(a) * 5f), ForceMode.VelocityChange);
        }
        // The key check stays above this return, since a press lasts one frame and would be lost
        // between refreshes. Unscaled time keeps the text updating while the game is paused.
        if (label == null || World.Time.UnscaledTime < _next) return;
        _next = World.Time.UnscaledTime + 0.25f;
        string padText = pad == null ? "" : pad.Occupants > 0 ? "<color=red>occupied</color>" : "<color=green>empty</color>";
        string crateText = crate == null ? "" : crate.IsSleeping() ? "resting" : "moving";
        // Counts renderers by exact object name, so renaming the crates would drop them from the
        // total.
        int crates = World.GetSystem<RenderRegistry>().Renderers.Count(r => r.gameObject.name == "Crate");
        label.text = $"Pad: {padText}\nCrate: {crateText} (P pushes it)\nCrates: {crates}\nVolume: {AudioListener.volume:0.00}";
    }
}
