using System.Globalization;

namespace Cellblock;

/// <summary>The app's command line, parsed and checked; errors carry a message for the user.</summary>
public sealed record CommandLineOptions
{
    public bool Help { get; init; }
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public int? Mode { get; init; }
    public int? Level { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public int Seed { get; init; }
    public bool SeedGiven { get; init; }
    public bool Headless { get; init; }
    public float? FixedDt { get; init; }
    public string? InputScript { get; init; }
    public int? Quality { get; init; }

    public const string Usage = """
        Usage: Cellblock [options]

          --help                 show this help and exit
          --data-dir DIR         keep settings, progress and logs in DIR
          --scene NAME|INDEX     start in a scene (0 Boot, 1 Menu, 2 Level1, engine-demo)
          --mode M --level N     start straight in level N (from 1) of mode M (0, 1 or 2)
          --frames N             quit after N frames
          --screenshot PATH      save a screenshot after the last frame (needs a window)
          --seed S               seed of the run's random source (default 1)
          --headless             no window: simulation only, fixed frame time
          --fixed-dt SECONDS     fixed frame time (default 1/60 headless, real time in a window)
          --input-script FILE    play scripted input (one event per line, e.g. "120 down W")
          --quality N            graphics quality level 0-5 for this run
        """;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (flag)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) return Fail(out error, "--data-dir needs a folder");
                    o = o with { DataDir = dir }; break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) return Fail(out error, "--scene needs a scene name or build index");
                    o = o with { Scene = scene }; break;
                case "--mode":
                    if (!TryInt(Value(), out int mode) || mode is < 0 or > 2) return Fail(out error, "--mode needs 0, 1 or 2");
                    o = o with { Mode = mode }; break;
                case "--level":
                    if (!TryInt(Value(), out int level) || level < 1) return Fail(out error, "--level needs a level number of 1 or more");
                    o = o with { Level = level }; break;
                case "--frames":
                    if (!TryInt(Value(), out int frames) || frames < 1) return Fail(out error, "--frames needs a whole number of 1 or more");
                    o = o with { Frames = frames }; break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) return Fail(out error, "--screenshot needs a file path");
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail(out error, "--screenshot writes PNG files: the path must end in .png");
                    o = o with { Screenshot = shot }; break;
                case "--seed":
                    if (!TryInt(Value(), out int seed)) return Fail(out error, "--seed needs a whole number");
                    o = o with { Seed = seed, SeedGiven = true }; break;
                case "--fixed-dt":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || dt > 1f)
                        return Fail(out error, "--fixed-dt needs seconds per frame, more than 0 and at most 1 (e.g. 0.0166667)");
                    o = o with { FixedDt = dt }; break;
                case "--input-script":
                    if (Value() is not { Length: > 0 } script) return Fail(out error, "--input-script needs a file");
                    o = o with { InputScript = script }; break;
                case "--quality":
                    if (!TryInt(Value(), out int q) || q is < 0 or > 5) return Fail(out error, "--quality needs a level from 0 to 5");
                    o = o with { Quality = q }; break;
                default:
                    return Fail(out error, $"unknown option '{flag}'");
            }
        }
        if (o.Scene != null && (o.Mode != null || o.Level != null))
            return Fail(out error, "--scene cannot be combined with --mode/--level (those start the level scene)");
        return o;
    }

    static bool TryInt(string? s, out int value) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    static CommandLineOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
