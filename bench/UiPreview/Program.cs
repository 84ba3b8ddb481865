// Opens a window, builds a sample interface, saves a screenshot and times the interface drawing.
// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/UiPreview -- out.png
using System.Diagnostics;
using System.Numerics;
using Cellblock.Desktop;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;
using Raylib_cs;
using Color = Cellblock.Engine.Core.Color;
using Image = Cellblock.Engine.UI.Image;

string output = args.Length > 0 ? args[0] : "ui-preview.png";
// Checked before InitWindow, so a missing display ends in a message and exit code 1.
if (Environment.GetEnvironmentVariable("DISPLAY") == null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") == null)
{
    Console.Error.WriteLine("No display: run under xvfb-run.");
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Cellblock interface preview");
using var world = new GameWorld(seed: 1);
// The world takes its size from the opened window before Build runs, because Build reads a
// button's screen bounds.
world.Screen.Width = Raylib.GetScreenWidth();
world.Screen.Height = Raylib.GetScreenHeight();
world.HasDisplay = true;
var layer = new UiLayer();
layer.Init(world);
// Kept in a variable because the mouse position is known only once Build has returned it.
var input = new PreviewInput();
world.Input.Source = input;

var refs = PreviewScene.Build(world);
// Hover "Options" to show its highlight tint.
input.Mouse = refs.HoverPixel;
// The steps let the input source be polled and the hover tint show before the picture is taken.
world.RunFrames(30);

Draw(world, layer);
// Raylib batches its draw calls; without this flush the screenshot could miss those still queued.
// The read-back also happens before EndDrawing swaps the buffers.
Rlgl.DrawRenderBatchActive();
var shot = Raylib.LoadImageFromScreen();
Raylib.ExportImage(shot, output);
// A 2x close-up of the menu text and the HUD corner, to judge glyph quality.
foreach (var (name, area) in new[] { ("text", new Rectangle(40, 120, 520, 260)), ("hud", new Rectangle(850, 0, 430, 200)) })
{
    // Crop and resize change an image in place, so each close-up works on a copy and shot stays
    // whole for the next area. The copy is native memory and has to be unloaded by hand.
    var crop = Raylib.ImageCopy(shot);
    Raylib.ImageCrop(ref crop, area);
    // Nearest-neighbour scaling keeps every pixel a hard-edged block, so glyph edges are not
    // smoothed; the text area grows from 520x260 to 1040x520.
    Raylib.ImageResizeNN(ref crop, (int)area.Width * 2, (int)area.Height * 2);
    // An output of out.png gives out-text.png and out-hud.png beside it.
    Raylib.ExportImage(crop, Path.ChangeExtension(output, null) + "-" + name + ".png");
    Raylib.UnloadImage(crop);
}
Raylib.UnloadImage(shot);
// Closes the frame that Draw opened and left open.
Raylib.EndDrawing();
Console.WriteLine($"saved {Path.GetFullPath(output)}");

// Interface drawing cost for this screen (world stepping excluded).
var samples = new List<double>(256);
long allocated = 0;
for (int i = 0; i < 240; i++)
{
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    world.Step(1f / 60f);
    // The sine keeps the fill between 0 and 1 and changes it each frame, so the timed drawing is
    // not of a static picture.
    refs.Bar.fillAmount = 0.5f + 0.5f * MathF.Sin(i * 0.05f);
    long t0 = Stopwatch.GetTimestamp();
    Draw(world, layer);
    // Flushing inside the timed span counts the submission of the batch. EndDrawing stays outside
    // it, since it swaps buffers and may wait.
    Rlgl.DrawRenderBatchActive();
    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    Raylib.EndDrawing();
    // The first 40 frames are warm-up, which leaves 200 samples, read at index 100 for the median
    // and 190 for p95. The byte count starts at a0, before the step, so it covers more than the
    // time does. The list was created with room for 256, so adding a sample does not grow it.
    if (i >= 40) { samples.Add(ms); allocated += GC.GetAllocatedBytesForCurrentThread() - a0; }
}
samples.Sort();
Console.WriteLine($"interface draw (incl. clear): median {samples[samples.Count / 2]:F2} ms, p95 {samples[(int)(samples.Count * 0.95)]:F2} ms over {samples.Count} frames; {Environment.ProcessorCount} cores");
Console.WriteLine($"managed allocation per frame (world step + interface draw): {allocated / (double)samples.Count:F0} bytes");
Console.WriteLine($"log: {string.Join(" | ", world.Log.Recent)}");

// The layer shuts down while the window's graphics context still exists; CloseWindow destroys that
// context.
layer.Shutdown();
Raylib.CloseWindow();
return 0;

// Leaves the frame open on return, so the caller can flush, read back or stop its clock first.
// Every call needs a matching EndDrawing.
static void Draw(GameWorld world, UiLayer layer)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Raylib_cs.Color(38, 44, 52, 255));
    // A stand-in for the 3D world, so panel transparency shows.
    for (int i = 0; i < 8; i++)
        Raylib.DrawRectangle(i * 170, 420 + (i % 2) * 40, 120, 300, new Raylib_cs.Color(70 + i * 15, 90, 60, 255));
    layer.DrawOverlay(world);
}

sealed class PreviewInput : IInputSource
{
    public Vector2 Mouse;
    /// <summary>
    /// Copies the field at each poll, so a new Mouse value takes effect at the next one.
    /// </summary>
    public void Poll(InputState state, int frame) => state.MousePosition = Mouse;
}

/// <summary>
/// What the main program needs after the build: the bar it animates and the pixel it points the
/// mouse at.
/// </summary>
sealed record PreviewRefs(Image Bar, Vector2 HoverPixel);

static class PreviewScene
{
    public static PreviewRefs Build(GameWorld world)
    {
        var canvas = UiBuilder.Canvas(world, "Menu");
        var root = canvas.transform;

        // Left menu panel.
        var panel = UiBuilder.Panel(root, UiPlace.At(0f, 0.5f, 60f, 0f, 760f, 960f));
        var p = panel.transform;
        var title = UiBuilder.Label(p, UiPlace.TopRow(30f, 90f, 40f), "CELLBLOCK", 72, TextAnchor.MiddleCenter, UiBuilder.AccentColor);
        title.bold = true;
        UiBuilder.Label(p, UiPlace.TopRow(130f, 60f, 40f),
            "Objective: <color=red>escape</color> the <color=#FF8800>yard</color> before <b>dawn</b>", 34);
        var para = UiBuilder.Label(p, UiPlace.TopRow(200f, 150f, 40f),
            "The guards change shift at midnight. Keep to the shadows, avoid the searchlights and find the key card in the warden's office.", 28);
        para.color = new Color(0.8f, 0.82f, 0.86f);
        UiBuilder.Button(p, UiPlace.TopRow(380f, 80f, 40f), "Play", null, 36);
        UiBuilder.Button(p, UiPlace.TopRow(480f, 80f, 40f), "Options", null, 36);
        var locked = UiBuilder.Button(p, UiPlace.TopRow(580f, 80f, 40f), "Locked mode", null, 36);
        locked.interactable = false;
        UiBuilder.Label(p, UiPlace.TopRow(690f, 40f, 40f), "Volume", 28);
        UiBuilder.Slider(p, UiPlace.TopRow(740f, 36f, 40f), 0f, 100f, 70f, wholeNumbers: true);
        UiBuilder.Toggle(p, UiPlace.TopRow(810f, 50f, 40f), "Subtitles", true, fontSize: 30);
        UiBuilder.Label(p, UiPlace.TopRow(880f, 40f, 40f), "Bad tag stays: <color=nonsense>literal</color>", 26);

        // HUD: health bar and a cool-down dial, top right.
        UiBuilder.Label(root, UiPlace.At(1f, 1f, -520f, -40f, 140f, 50f), "Health", 30, TextAnchor.MiddleRight);
        var bar = UiBuilder.Bar(root, UiPlace.At(1f, 1f, -60f, -40f, 440f, 50f), 0.6f, new Color(0.85f, 0.15f, 0.15f));
        var dial = UiBuilder.Image(root, UiPlace.At(1f, 1f, -60f, -120f, 120f, 120f), Checker(), new Color(0.4f, 0.8f, 1f));
        dial.fillMethod = ImageFillMethod.Radial360;
        dial.fillAmount = 0.7f;

        // A rotated, scaled card with a picture and a label, to check the non-axis-aligned path.
        var card = UiBuilder.Image(root, UiPlace.At(0.5f, 0.5f, 140f, -300f, 260f, 160f), Checker(), Color.white);
        card.rectTransform.localEulerAngles = new Vector3(0f, 0f, 15f);
        card.rectTransform.localScale = new Vector3(1.2f, 1.2f, 1f);
        UiBuilder.Label(card.transform, UiPlace.Fill(), "ROTATED", 40, TextAnchor.MiddleCenter, Color.black).bold = true;

        // Scroll list on the right.
        var list = UiBuilder.ScrollList(root, UiPlace.At(1f, 0.5f, -60f, -100f, 520f, 560f));
        for (int i = 0; i < 14; i++)
        {
            // Every third row from the first is marked, so levels 1, 4, 7, 10 and 13 carry the
            // tag.
            var row = UiBuilder.Button(list.content!, UiPlace.Center(0f, 0f, 100f, 70f), $"Level {i + 1}" + (i % 3 == 0 ? "  <color=#FFD000>«new»</color>" : ""), null, 30);
            row.GetComponentInChildren<Text>()!.alignment = TextAnchor.MiddleLeft;
        }
        // All rows were created at the same place, so stacking has to come after the loop.
        UiBuilder.StackVertically(list.content!, 10f, 12f);
        list.scrollOffset = 45f;

        // Index 1 is "Options" because "Play" is created before it. A button added to the panel
        // ahead of it would move the hover to another one; the list's buttons hang under root and
        // are not searched.
        var options = panel.GetComponentsInChildren<Button>()[1];
        var hover = options.rectTransform!.ScreenBounds.center;
        return new PreviewRefs(bar, hover);
    }

    static Texture Checker()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Squares are 8 pixels wide, 8 to a side. Pixel (0, 0) sums to 0 and is light; (8, 0)
            // sums to 1 and is blue-grey; (8, 8) sums to 2 and is light again.
            bool on = ((x / 8) + (y / 8)) % 2 == 0;
            // Rows lie one after another with four bytes per pixel, so x = 1, y = 2 starts at (2 *
            // 64 + 1) * 4 = 516.
            int i = (y * n + x) * 4;
            px[i] = on ? (byte)240 : (byte)90;
            px[i + 1] = on ? (byte)240 : (byte)140;
            px[i + 2] = on ? (byte)240 : (byte)200;
            px[i + 3] = 255;
        }
        return new Texture("checker", n, n, px) { Repeat = false };
    }
}
