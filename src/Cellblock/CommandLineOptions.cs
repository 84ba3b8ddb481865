/*
 * Turns the argument list into one immutable options record, or into a single error message. Each
 * entry of the flag table pairs a System.CommandLine option with a function that returns a copy of
 * the record with that flag's property set; small factory methods build the entries for the
 * different kinds of value. Parsing registers the table on an emptied root command, stops at the
 * first error, applies the entries that were typed, and only then checks which flags may go
 * together. The help text is made from the same table, so it needs no upkeep of its own.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;

namespace Cellblock;

/// <summary>The app's command line, parsed and checked; errors carry a message for the user.</summary>
/// <remarks>
/// Adding a flag: a property here and one entry in <see cref="Flags"/>; parsing, the help text and the
/// error messages all come from that entry.
/// </remarks>
public sealed record CommandLineOptions
{
    public bool Help { get; init; }
    /// <summary>
    /// Null here means the flag was not given. A given folder is never empty, because Text refuses
    /// an empty value.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Mode and Level are parsed separately and nothing in Parse ties them together, so code that
    /// reads them has to cope with one being set and the other null.
    /// </summary>
    public int? Mode { get; init; }
    public int? Level { get; init; }
    /// <summary>
    /// Stays 0 when --frames is absent. The flag accepts only 1 or more, so 0 cannot be mistaken
    /// for a given value.
    /// </summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Is 0 both without --seed and with "--seed 0"; SeedGiven tells the two apart.
    /// </summary>
    public int Seed { get; init; }
    public bool SeedGiven { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Seconds per frame, above 0 and at most 1 when given; null when the flag is absent.
    /// </summary>
    public float? FixedDt { get; init; }
    public string? InputScript { get; init; }
    public int? Quality { get; init; }
    public bool Report { get; init; }
    public string? OutDir { get; init; }
    public bool Debug { get; init; }
    public bool WatchLevels { get; init; }
    /// <summary>Set by --check-levels: the folder to check ("" for the game's own level files).</summary>
    public string? CheckLevels { get; init; }
    /// <summary>Set by --tour: the folder the prison tour's pictures go into.</summary>
    public string? Tour { get; init; }
    /// <summary>Set by --fail-at-frame: the frame whose step throws an exception nothing catches.</summary>
    public int? FailAtFrame { get; init; }
    public string? AudioOut { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The store is brought to the level first, as the bot plays it (set by --autoplay, and by --replay of a bot's recording).</summary>
    public bool ArriveAtLevel { get; init; }
    /// <summary>
    /// Separate from Autoplay: --autoplay-all sets only this property, so it does not satisfy the
    /// check that --soak comes with --autoplay.
    /// </summary>
    public bool AutoplayAll { get; init; }
    public string? Record { get; init; }
    /// <summary>
    /// Minutes of game time, above 0 and at most 100000. Parse lets it through only together with
    /// Autoplay.
    /// </summary>
    public float? Soak { get; init; }
    public string? Replay { get; init; }

    /// <summary>Every flag, in the order the help lists them.</summary>
    static Flag[] Flags() =>
    [
        Switch("--help", "show this help and exit", o => o with { Help = true }, "-h"),
        Text("--data-dir", "DIR", "keep settings, progress and logs in DIR", "--data-dir needs a folder",
            (o, v) => o with { DataDir = v }),
        Text("--scene", "NAME|INDEX", "start in a scene (0 Boot, 1 Menu, 2 Level1, engine-demo)", "--scene needs a scene name or build index",
            (o, v) => o with { Scene = v }),
        Whole("--mode", "M", "start straight in level N (from 1) of mode M (0, 1 or 2)", "--mode needs 0, 1 or 2", 0, 2,
            (o, v) => o with { Mode = v }, usage: "--mode M --level N"),
        Whole("--level", "N", null, "--level needs a level number of 1 or more", 1, int.MaxValue,
            (o, v) => o with { Level = v }),
        Whole("--frames", "N", "quit after N frames", "--frames needs a whole number of 1 or more", 1, int.MaxValue,
            (o, v) => o with { Frames = v }),
        Text("--screenshot", "PATH", "save a screenshot after the last frame (needs a window)", "--screenshot needs a file path",
            (o, v) => o with { Screenshot = v },
            check: v => v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : "--screenshot writes PNG files: the path must end in .png"),
        Whole("--seed", "S", "seed of the run's random source (default 1)", "--seed needs a whole number", int.MinValue, int.MaxValue,
            (o, v) => o with { Seed = v, SeedGiven = true }),
        Switch("--headless", "no window: simulation only, fixed frame time", o => o with { Headless = true }),
        Value("--fixed-dt", "SECONDS", "fixed frame time (default 1/60 headless, real time in a window)",
            "--fixed-dt needs seconds per frame, more than 0 and at most 1 (e.g. 0.0166667)",
            (string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0f && v <= 1f,
            (o, v) => o with { FixedDt = v }),
        Text("--input-script", "FILE", "play scripted input (one event per line, e.g. \"120 down W\")", "--input-script needs a file",
            (o, v) => o with { InputScript = v }),
        Whole("--quality", "N", "graphics quality level 0-5 for this run", "--quality needs a level from 0 to 5", 0, 5,
            (o, v) => o with { Quality = v }),
        Switch("--report", "print the level funnel from the analytics file and exit", o => o with { Report = true }),
        Text("--out", "DIR", "with --report: also write the funnel chart (PNG) into DIR", "--out needs a folder",
            (o, v) => o with { OutDir = v }),
        Switch("--debug", "show the NPC debug drawing and the log view from the start (F3 toggles)", o => o with { Debug = true }),
        Switch("--watch-levels", "reload the level on screen when its file is saved (messages of a broken file show in the game)", o => o with { WatchLevels = true }),
        Text("--tour", "DIR", "visit every area of the prison by day, afternoon and night, write one PNG each into DIR and exit (needs a window)",
            "--tour needs a folder for the pictures", (o, v) => o with { Tour = v }),
        OptionalText("--check-levels", "[DIR]", "check every level file (of DIR, laid out like the game's) and exit",
            (o, v) => o with { CheckLevels = v }),
        Whole("--fail-at-frame", "N", "crash on purpose in frame N, to try the crash report", "--fail-at-frame needs a frame number of 1 or more", 1, int.MaxValue,
            (o, v) => o with { FailAtFrame = v }),
        Text("--audio-out", "FILE.wav", "also write the final sound mix to a WAV file (window or headless)", "--audio-out needs a .wav file path",
            (o, v) => o with { AudioOut = v },
            check: v => v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? null : "--audio-out writes WAV files: the path must end in .wav"),
        Switch("--autoplay", "the QA bot plays the level (--mode M --level N, default mode 0 level 1) and the game quits after its outcome line",
            o => o with { Autoplay = true }),
        Text("--record", "FILE", "write the seed, the start and every input event to FILE; log the final state hash at exit", "--record needs a file",
            (o, v) => o with { Record = v }),
        Text("--replay", "FILE", "play a recording back headless at its frame times and compare its state hashes", "--replay needs a recording file",
            (o, v) => o with { Replay = v }),
        Value("--soak", "MINUTES", "with --autoplay: play random levels headless for MINUTES of game time and print one summary line",
            "--soak needs minutes of game time, more than 0 (e.g. 30)",
            (string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0f && v <= 100000f,
            (o, v) => o with { Soak = v }),
        Switch("--autoplay-all", "the QA bot plays every level of every mode headless (seed from --seed) and prints the table", o => o with { AutoplayAll = true }),
    ];

    /// <summary>The help text, made from <see cref="Flags"/>.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // One array serves both registration and lookup. Flags() makes new Option objects on each
        // call and results are found by option object, so calling it again for the loop below
        // would find nothing.
        var flags = Flags();
        var root = new RootCommand("Cellblock");
        // Our own --help; no version flag, no [directives], no @response files: every token means what the table says.
        root.Options.Clear();
        root.Directives.Clear();
        foreach (var f in flags) root.Options.Add(f.Option);
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Errors must be ruled out before any Apply runs, because Apply reads the converted values
        // and a rejected flag has none.
        error = FirstError(result);
        if (error != null) return null;
        var o = new CommandLineOptions();
        // Each Apply returns a changed copy that the next one builds on: "--level 3 --mode 1" sets
        // Mode first and then Level, in table order. Implicit results are ones the library adds
        // for flags nobody typed; skipping them leaves those properties at null, 0 or false.
        foreach (var f in flags)
            if (result.GetResult(f.Option) is { Implicit: false }) o = f.Apply(o, result);
        // The combination checks work on the finished record, so the order of flags on the command
        // line does not matter. The first rule broken is the one reported, even if others are
        // broken too.
        if (o.Scene != null && (o.Mode != null || o.Level != null))
        {
            error = "--scene cannot be combined with --mode/--level (those start the level scene)";
            return null;
        }
        // SeedGiven is tested rather than Seed, since "--seed 0" leaves Seed looking the same as
        // no flag at all.
        if (o.Replay != null && (o.Record != null || o.Autoplay || o.InputScript != null || o.Mode != null || o.Level != null || o.Scene != null || o.SeedGiven))
        {
            error = "--replay takes its seed, start and input from the recording: it goes with none of --record, --autoplay, --input-script, --mode, --level, --scene, --seed";
            return null;
        }
        if (o.Soak != null && !o.Autoplay)
        {
            error = "--soak goes with --autoplay";
            return null;
        }
        if (o.Autoplay && o.Scene != null)
        {
            error = "--autoplay plays a level: use --mode/--level, not --scene";
            return null;
        }
        if (o.OutDir != null && !o.Report)
        {
            error = "--out goes with --report";
            return null;
        }
        // The error is still null here, so a caller gets either a record or a message, not both.
        return o;
    }

    /// <summary>The problem to report, in the table's words rather than the library's.</summary>
    static string? FirstError(ParseResult result)
    {
        // Unmatched tokens come before the library's own errors so that a mistyped flag gets the
        // wording below. "--sceen Menu" leaves two such tokens, and reporting the first one names
        // the flag, not its value.
        if (result.UnmatchedTokens.Count > 0)
        {
            string t = result.UnmatchedTokens[0];
            // A leading dash decides the wording: "-x" is called an unknown option, while a stray
            // "Menu" is said not to be an option.
            return t.StartsWith('-') ? $"unknown option '{t}'" : $"'{t}' is not an option (options start with --)";
        }
        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }

    static string BuildUsage()
    {
        // Help starts after 25 characters: two spaces, the usage padded to 22, and one more space.
        // "--check-levels [DIR]" takes 20 and fits; a usage longer than 22 is not cut but pushes
        // its own help to the right.
        const int Column = 23;
        var sb = new StringBuilder("Usage: Cellblock [options]\n\n");
        foreach (var f in Flags())
        {
            // A flag without help is parsed but not listed. --level is one: the usage of --mode
            // already shows both as "--mode M --level N".
            if (f.Help == null) continue;
            sb.Append("  ").Append(f.Usage.PadRight(Column - 1)).Append(' ').Append(f.Help).Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>One flag: the option to parse, its help column and line, and what it sets.</summary>
    sealed record Flag(Option Option, string Usage, string? Help, Func<CommandLineOptions, ParseResult, CommandLineOptions> Apply);

    /// <summary>
    /// Has the shape of the TryParse methods, with an out parameter that Func cannot express. The
    /// value counts only when the result is true.
    /// </summary>
    delegate bool TryRead<T>(string text, out T value);

    /// <summary>
    /// A flag that is on by being present. Apply can ignore the parse result because Parse calls it
    /// only for flags that were typed.
    /// </summary>
    static Flag Switch(string name, string help, Func<CommandLineOptions, CommandLineOptions> set, params string[] aliases)
    {
        // With no values allowed, the token after the switch is left alone: "--debug false" ends
        // in the error that 'false' is not an option.
        var option = new Option<bool>(name, aliases) { Arity = ArgumentArity.Zero };
        return new Flag(option, name, help, (o, _) => set(o));
    }

    /// <summary>
    /// A flag with one value. A missing or bad value reports <paramref name="need"/> (the library would only say
    /// it is missing), and a token starting with "--" is never taken as a value.
    /// </summary>
    static Flag Value<T>(string name, string valueName, string? help, string need, TryRead<T> read,
        Func<CommandLineOptions, T, CommandLineOptions> set, Func<T, string?>? check = null, string? usage = null)
    {
        // Zero values have to be allowed so that a bare flag gets as far as the custom parser
        // below. If one were required, the library would reject it first with its own message.
        var option = new Option<T>(name) { Arity = ArgumentArity.ZeroOrOne, HelpName = valueName };
        option.CustomParser = r =>
        {
            // The order matters: the count is checked before the first token is read, and the
            // reader runs last. In "--scene --foo" the second token is refused as a value, while
            // the single dash of "--seed -5" passes.
            if (r.Tokens.Count == 0 || r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal) || !read(r.Tokens[0].Value, out T value))
            {
                r.AddError(need);
                // The default only satisfies the return type. The error just added makes Parse
                // stop before this value could be applied.
                return default!;
            }
            // Runs only on a value that could be read, so "--screenshot shot.jpg" gets the message
            // about the .png ending and a bare "--screenshot" gets the general one.
            if (check?.Invoke(value) is { } problem) { r.AddError(problem); return default!; }
            return value;
        };
        return new Flag(option, usage ?? $"{name} {valueName}", help, (o, r) => set(o, r.GetValue(option)!));
    }

    /// <summary>A flag whose value may be left out (then it is the empty text).</summary>
    static Flag OptionalText(string name, string valueName, string help, Func<CommandLineOptions, string, CommandLineOptions> set)
    {
        var option = new Option<string>(name) { Arity = ArgumentArity.ZeroOrOne, HelpName = valueName };
        // The empty text keeps a bare flag apart from an absent one, which leaves the property
        // null. No value is an error here.
        option.CustomParser = r => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        return new Flag(option, $"{name} {valueName}", help, (o, r) => set(o, r.GetValue(option) ?? ""));
    }

    /// <summary>
    /// The reader copies the text as it is and refuses only an empty one, which then reports the
    /// need message. Any further rule, such as a file ending, belongs in the check.
    /// </summary>
    static Flag Text(string name, string valueName, string? help, string need, Func<CommandLineOptions, string, CommandLineOptions> set,
        Func<string, string?>? check = null) =>
        Value(name, valueName, help, need, (string s, out string v) => (v = s).Length > 0, set, check);

    /// <summary>
    /// Both bounds are inclusive. Only digits with an optional sign are read, so "1.5", "1,000" and
    /// numbers too big for an int fail like an out-of-range one: "--quality 6" parses, exceeds 5
    /// and reports the same need message.
    /// </summary>
    static Flag Whole(string name, string valueName, string? help, string need, int min, int max,
        Func<CommandLineOptions, int, CommandLineOptions> set, string? usage = null) =>
        Value(name, valueName, help, need,
            (string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min && v <= max,
            set, usage: usage);
}
