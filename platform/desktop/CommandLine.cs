/*
 * Turns the argument array into one validated `RunOptions` and hands it to the headless or the
 * windowed host, whose result becomes the exit code. `Run` goes in a fixed order: declare the
 * options, look for an option swallowed as another's value, parse, refuse empty text, let the
 * library answer help and version, check ranges and conflicts, then start a host. A failed check
 * leaves through `Fail`, so no host is created from arguments that were refused. The remaining
 * methods are helpers of that one path and keep no state between calls.
 */
using System.CommandLine;
using System.Globalization;
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;
using TreatmentRoom.Game;

namespace TreatmentRoom.Desktop;

/// <summary>treatment-room's command line: options, checks, and the choice between a window and a headless run.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Returns the process exit code: that of `Fail`, of the library for help and version, or of
    /// the host that ran. Checks stop at the first problem, so a user with two mistakes sees one
    /// message at a time.
    /// </summary>
    public static int Run(string[] args)
    {
        var game = TreatmentRoomGame.Description;
        var scene = new Option<string?>("--scene") { Description = "First scene to load", HelpName = "NAME", DefaultValueFactory = _ => game.FirstScene };
        var dataDir = new Option<string?>("--data-dir") { Description = $"Folder for saved progress, log and analytics (default: {UserFolders.DataFolderHelp(DesktopSystem.CurrentOs, game.DataFolderName)})", HelpName = "DIR" };
        var offline = new Option<bool>("--offline") { Description = "Play as if there were no internet connection" };
        var headless = new Option<bool>("--headless") { Description = "Run the engine without a window, sound or input (needs --frames or --script)" };
        var frames = new Option<int>("--frames") { Description = "Stop after N frames (a script must be done by then)", HelpName = "N" };
        var fixedStep = new Option<float>("--fixed-step") { Description = "Advance every frame by S seconds (default: the real frame time in a window, 1/60 headless)", HelpName = "S" };
        var script = new Option<string?>("--script") { Description = "Play the steps of a script file; without --frames the run ends when it is done", HelpName = "FILE" };
        var dumpState = new Option<string?>("--dump-state") { Description = "Write the final game state (scene, objects, preferences) to FILE as JSON", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = $"Save the last frame as a PNG and exit (after --frames N, the script, or {WindowHost.DefaultScreenshotFrames} frames; or when the window is closed)", HelpName = "FILE" };
        var size = new Option<string?>("--size") { Description = "Window size (default 1280x720)", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles)" };
        var adFill = new Option<double?>("--ad-fill") { Description = "Share of test ad loads that fill, from 0 to 1 (default 1)", HelpName = "RATE" };
        var adLatency = new Option<double?>("--ad-latency") { Description = "Seconds from a test ad load to its answer (default 1)", HelpName = "S" };
        var adSeed = new Option<int?>("--ad-seed") { Description = "Seed of the test ad networks' outcomes (default 1)", HelpName = "N" };
        var adStartFails = new Option<bool>("--ad-start-fails") { Description = "The ad SDKs fail to start" };
        // Read before the option is built because the codes serve twice: in the help text here and
        // as the accepted values further down.
        var languages = LanguageCodes(game.LanguagesFolder);
        var language = new Option<string?>("--language") { Description = $"Play this run in a language ({string.Join(", ", languages)}; default: the one picked in the settings, at first the system's)", HelpName = "CODE" };

        var verbose = new Option<bool>("--verbose") { Description = "Log debug details too: each button pressed, each tap" };

        // An option has to be in this list to be parsed, and `OptionTakenAsValue` reads its names
        // from here too.
        var root = new RootCommand($"{game.Title}: a casual treatment game for children.")
        {
            scene, dataDir, offline, headless, frames, fixedStep, script, dumpState, screenshot, size, fullscreen,
            adFill, adLatency, adSeed, adStartFails, language, verbose,
        };

        // Before the parser: it would take an option as another option's value, or report the word after it.
        if (OptionTakenAsValue(args, root) is { } taken)
            return Fail(taken);
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
            return Fail(parsed.Errors[0].Message);
        // Text options are listed by hand, so a new one gets the empty-value check only when it is
        // added here.
        foreach (var text in new[] { scene, dataDir, script, dumpState, screenshot, size, language })
        {
            // An empty folder name would quietly mean the default folder, an empty file name no file at all.
            if (parsed.GetResult(text) is not null && string.IsNullOrWhiteSpace(parsed.GetValue(text)))
                return Fail($"{text.Name} needs a {text.HelpName ?? "value"}, not an empty one");
        }

        // --help and --version are answered by System.CommandLine itself.
        if (IsBuiltIn(parsed))
            return parsed.Invoke();

        // These defaults survive only when `--size` is absent: the pattern then fails and
        // `TryParseSize`, which overwrites both, is not called.
        int width = 1280, height = 720;
        if (parsed.GetValue(size) is { } s && !TryParseSize(s, out width, out height))
            return Fail($"--size must be WIDTHxHEIGHT with each side from 160 to 16384, like 1920x1080 (got '{s}')");
        // An absent `--frames` would read as 0, the same as a typed 0. Asking for the result first
        // keeps them apart: absent stays null and passes the check below, while `--frames 0` is
        // refused.
        int? frameCount = parsed.GetResult(frames) is null ? null : parsed.GetValue(frames);
        float? step = parsed.GetResult(fixedStep) is null ? null : parsed.GetValue(fixedStep);
        if (frameCount is < 1)
            return Fail("--frames must be at least 1");
        // Written as "not inside the range" so that NaN is refused as well: it fails both
        // comparisons, whereas a test for "at most 0 or above 1" would let it through.
        if (step is { } seconds && seconds is not (> 0 and <= 1))
            return Fail("--fixed-step must be more than 0 and at most 1 second");
        // The rate, latency and seed are nullable, so an option left out stays null here and skips
        // its range check.
        var ads = new AdSimulation
        {
            FillRate = parsed.GetValue(adFill),
            Latency = parsed.GetValue(adLatency),
            Seed = parsed.GetValue(adSeed),
            StartFails = parsed.GetValue(adStartFails),
        };
        if (ads.FillRate is { } rate && rate is not (>= 0 and <= 1))
            return Fail("--ad-fill must be from 0 to 1");
        if (ads.Latency is { } latency && latency is not (>= 0 and <= 600))
            return Fail("--ad-latency must be from 0 to 600 seconds");
        var asked = parsed.GetValue(language);
        // Case is ignored in the comparison only; the run receives the code as it was typed.
        if (asked is not null && !languages.Contains(asked, StringComparer.OrdinalIgnoreCase))
            return Fail($"--language must be one of {string.Join(", ", languages)} (got '{asked}')");
        bool isHeadless = parsed.GetValue(headless);
        if (isHeadless && parsed.GetValue(screenshot) is not null)
            return Fail("--screenshot needs a window; leave out --headless");
        if (isHeadless && (parsed.GetValue(fullscreen) || parsed.GetValue(size) is not null))
            return Fail("--size and --fullscreen need a window; leave out --headless");

        // `Uncapped` needs the variable to be exactly "1"; unset or any other text leaves it off.
        // `Prepare` is passed as a delegate bound to `ads`, so nothing is applied at this point.
        var run = new RunOptions
        {
            Scene = parsed.GetValue(scene)!,
            DataDir = parsed.GetValue(dataDir),
            Offline = parsed.GetValue(offline),
            Frames = frameCount,
            Pacing = new FramePacing
            {
                FixedStep = step,
                Uncapped = Environment.GetEnvironmentVariable(FramePacing.UncappedVariable) == "1",
            },
            ScriptFile = parsed.GetValue(script),
            DumpStateFile = parsed.GetValue(dumpState),
            Language = asked,
            Verbose = parsed.GetValue(verbose),
            Prepare = ads.ApplyTo,
        };
        if (isHeadless) return HeadlessHost.Run(run, game, DesktopSystem.For(DesktopSystem.CurrentOs));
        return new WindowHost(new HostOptions
        {
            Run = run,
            Screenshot = parsed.GetValue(screenshot),
            Width = width,
            Height = height,
            Fullscreen = parsed.GetValue(fullscreen),
        }, game).Run();
    }

    /// <summary>An option that takes a value followed by something that is itself an option ("--data-dir --offline"):
    /// the message naming the option whose value is missing, or null.</summary>
    private static string? OptionTakenAsValue(string[] args, RootCommand root)
    {
        // Maps each name and alias to its option. Switches are left out since they need no value:
        // `--offline --headless` is a legal pair. `ToDictionary` throws on a repeated key, so two
        // options listed here cannot share a name or alias.
        var valued = root.Options.Where(o => o.ValueType != typeof(bool))
            .SelectMany(o => o.Aliases.Append(o.Name).Select(name => (Name: name, Option: o)))
            .ToDictionary(p => p.Name, p => p.Option, StringComparer.Ordinal);
        // Stops one short of the end because each step looks at the following word; an option
        // standing last without its value is left to the parser.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (!valued.TryGetValue(args[i], out var option)) continue;
            var next = args[i + 1];
            // "-5" is a value (a negative number); "--x", "-h" and "-?" are options.
            if (next.StartsWith("--", StringComparison.Ordinal) || next is "-h" or "-?")
                return $"{args[i]} needs a value ({option.HelpName ?? "a value"}) before {next}";
            // Steps over the value just accepted: in `--size 800x600 --offline` the scan goes from
            // index 0 to 2.
            i++;
        }
        return null;
    }

    /// <summary>The codes of the game's language tables, English first (it needs no file).</summary>
    private static string[] LanguageCodes(string folder)
    {
        // A missing folder gives an empty list instead of an exception, which leaves English as
        // the only code.
        string[] files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
        // Sorted because `GetFiles` promises no order, and the codes are shown to the user.
        var codes = files.Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal);
        // If English has a table as well, it occurs twice after the prepend, and `Distinct` drops
        // the repeat.
        return [.. codes.Prepend(Translations.English).Distinct(StringComparer.Ordinal)];
    }

    /// <summary>
    /// An ordinary run has no action, since `root` is given none. Parse errors have already
    /// returned by the time this is asked.
    /// </summary>
    private static bool IsBuiltIn(ParseResult parsed) =>
        parsed.Action is not null && parsed.Tokens.Any(t => t.Value is "--help" or "-h" or "-?" or "--version");

    /// <summary>
    /// On false the out values are not usable: `800x20` leaves 800 and 20 in them, though 20 is
    /// below the minimum.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        // Exactly two parts are needed, so `800` and `1x2x3` fail. `NumberStyles.None` admits
        // digits alone, which refuses `+800x600`, `800 x 600` and the empty side of `800x`; a
        // number too large for an int makes `TryParse` return false.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }

    /// <summary>
    /// Writes to standard error, keeping standard output free of it, and returns the code so that
    /// callers can report and leave in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"treatment-room: {message} (see --help)");
        return ExitCodes.CannotStart;
    }
}
