using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Input;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

/// <summary>A world with a 1920x1080 screen (one canvas unit per pixel), a canvas and scripted input.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly GameWorld World = new(seed: 1);
    public readonly ManualInput Input = new();
    public readonly Canvas Canvas;

    public UiFixture(int width = 1920, int height = 1080)
    {
        World.Log.EchoToConsole = false;
        World.Screen.Width = width;
        World.Screen.Height = height;
        World.Input.Source = Input;
        Canvas = UiBuilder.Canvas(World);
    }

    public Transform Root => Canvas.transform;

    public void Frame() => World.Step(1f / 60f);

    /// <summary>Canvas point (Y up) to a screen pixel (Y down), for a 1080-high screen at scale 1.</summary>
    public Vector2 Px(float x, float y) => Canvas.CanvasToScreen(new Vector2(x, y));

    public void MoveTo(Vector2 px) { Input.Mouse = px; Frame(); }
    public void Press(Vector2 px) { Input.Mouse = px; Input.Left = true; Frame(); }
    public void Release(Vector2 px) { Input.Mouse = px; Input.Left = false; Frame(); }
    public void Click(Vector2 px) { Press(px); Release(px); }

    public void Tap(Key k) { Input.Keys.Add(k); Frame(); Input.Keys.Remove(k); Frame(); }
    public void Tap(GamepadButton b) { Input.Buttons.Add(b); Frame(); Input.Buttons.Remove(b); Frame(); }

    public UiSystem Ui => World.GetSystem<UiSystem>();

    public void Dispose() => World.Dispose();
}
