using Cellblock.Engine.Platform;

namespace Cellblock.Game.frontend;

/// <summary>
/// The steps the settings dialog offers for each display setting, and their labels. A value that is not one of
/// the steps (typed into the store, or a monitor-clamped size) steps from the nearest one.
/// </summary>
public static class DisplayChoices
{
    public static readonly (int Width, int Height)[] Resolutions =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144, 240];
    /// <summary>0 stands for the quality level's own scale.</summary>
    public static readonly float[] RenderScales = [0f, 0.5f, 0.6f, 0.75f, 0.9f, 1f];
    public static readonly float[] InterfaceScales = [0.8f, 0.9f, 1f, 1.1f, 1.2f];

    /// <summary>The resolutions that fit the monitor (all of them while it is unknown; never none).</summary>
    public static IReadOnlyList<(int Width, int Height)> ResolutionsFor(DisplaySettings d)
    {
        var fit = Resolutions.Where(r => (d.MonitorWidth <= 0 || r.Width <= d.MonitorWidth) && (d.MonitorHeight <= 0 || r.Height <= d.MonitorHeight)).ToArray();
        return fit.Length > 0 ? fit : [Resolutions[0]];
    }

    public static void StepMode(DisplaySettings d, int dir) => d.Mode = (WindowMode)Math.Clamp((int)d.Mode + dir, 0, 2);

    public static void StepResolution(DisplaySettings d, int dir)
    {
        var list = ResolutionsFor(d);
        int i = Step(list.Select(r => (float)r.Width * r.Height).ToArray(), (float)d.Width * d.Height, dir);
        d.SetResolution(list[i].Width, list[i].Height);
    }

    /// <summary>Auto, on, off.</summary>
    public static void StepVSync(DisplaySettings d, int dir)
    {
        int i = Math.Clamp(VSyncIndex(d.VSync) + dir, 0, 2);
        d.VSync = i switch { 1 => true, 2 => false, _ => null };
    }

    public static void StepFrameCap(DisplaySettings d, int dir) =>
        d.FrameCap = FrameCaps[Step(FrameCaps.Select(c => c == 0 ? float.MaxValue : c).ToArray(), d.FrameCap == 0 ? float.MaxValue : d.FrameCap, dir)];

    public static void StepRenderScale(DisplaySettings d, int dir)
    {
        float v = RenderScales[Step(RenderScales, d.RenderScale ?? 0f, dir)];
        d.RenderScale = v > 0f ? v : null;
    }

    public static void StepInterfaceScale(DisplaySettings d, int dir) => d.InterfaceScale = InterfaceScales[Step(InterfaceScales, d.InterfaceScale, dir)];

    public static string ModeLabel(DisplaySettings d) => DisplaySettings.ModeName(d.Mode);
    public static string ResolutionLabel(DisplaySettings d) => d.Mode == WindowMode.Borderless ? "Desktop size" : $"{d.Width} x {d.Height}";
    public static string VSyncLabel(DisplaySettings d) => d.VSync switch { true => "On", false => "Off", _ => "Auto (level)" };
    public static string FrameCapLabel(DisplaySettings d) => d.FrameCap == 0 ? "None" : $"{d.FrameCap} fps";
    public static string RenderScaleLabel(DisplaySettings d) => d.RenderScale is { } r ? $"{r * 100f:0}%" : "Auto (level)";
    public static string InterfaceScaleLabel(DisplaySettings d) => $"{d.InterfaceScale * 100f:0}%";

    static int VSyncIndex(bool? v) => v switch { true => 1, false => 2, _ => 0 };

    /// <summary>The index <paramref name="dir"/> steps from the entry nearest <paramref name="current"/>, kept in range.</summary>
    static int Step(IReadOnlyList<float> keys, float current, int dir)
    {
        int nearest = 0;
        for (int i = 1; i < keys.Count; i++)
        {
            if (MathF.Abs(keys[i] - current) < MathF.Abs(keys[nearest] - current)) nearest = i;
        }
        return Math.Clamp(nearest + dir, 0, keys.Count - 1);
    }
}
