/*
 * Runs an otherwise empty world in the desktop host for a given number of frames and prints the
 * input that reached it. A recorder layer gathers input into running totals after a step, so that
 * a brief key press is still there to print at the end. The exit code is the host's own.
 */
using Cellblock.Desktop;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Rendering;

/// <summary>Runs the host for a few seconds and prints what input reached the world (drive it with xdotool).</summary>
static class InputProbe
{
    sealed class Recorder : IDesktopLayer
    {
        public readonly HashSet<Key> Keys = new();
        public string Typed = "";
        public float Wheel;
        public bool LeftClick;
        public float MouseTravel;
        public bool FullScreenSeen;

        public void Init(GameWorld world) { }

        public void AfterStep(GameWorld world)
        {
            var input = world.Input;
            Keys.UnionWith(input.Current.KeysDown);
            Typed += input.Current.TypedText;
            Wheel += input.MouseWheel;
            LeftClick |= input.GetMouseButton(MouseButton.Left);
            // Adds path length, not displacement: 3 px right then 3 px left gives 6, not 0.
            MouseTravel += input.MouseDelta.Length();
            FullScreenSeen |= world.Screen.FullScreen;
        }
    }

    public static int Run(int frames)
    {
        using var world = new GameWorld(seed: 1);
        var cam = new GameObject(world, "camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var rec = new Recorder();
        int rc = DesktopHost.Run(world, new DesktopOptions(Frames: frames, Title: "InputProbe", VSync: true, Msaa: false), [rec]);
        // A HashSet keeps no press order, so the keys are sorted to make runs comparable.
        Console.WriteLine($"keys: {string.Join(",", rec.Keys.Order())}");
        Console.WriteLine($"typed: \"{rec.Typed}\" wheel: {rec.Wheel} left click: {rec.LeftClick} mouse travel: {rec.MouseTravel:F0} px full screen seen: {rec.FullScreenSeen}");
        // Read after the host has returned, while the world is still undisposed.
        Console.WriteLine($"screen: {world.Screen.Width}x{world.Screen.Height} dpi {world.Screen.Dpi:F0} has display after run: {world.HasDisplay}");
        return rc;
    }
}
