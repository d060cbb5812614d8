/*
 * Turns the command line of the executable into one AppOptions object, or into a UsageException
 * that explains the first problem found. Parse reads the arguments once from left to right, with
 * two local helpers taking and checking option values, and then tests the rules that span several
 * options. Those come last because options may appear in any order. The setters are private, so
 * callers get a result that changes no more.
 */
using System.Globalization;

namespace Fourfold.App;

/// <summary>Thrown for a command line that cannot be used; the message is the one-line error.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The parsed command line of the <c>fourfold</c> executable.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Some defaults are written out here by hand, such as frame 5 and 540x960, and must be changed
    /// together with the initialisers of the matching properties.
    /// </summary>
    public const string Usage = """
        Usage: fourfold [options]
               fourfold events [--data-dir DIR]   print the stored analytics and attribution events
          --help                 show this help and exit
          --data-dir DIR         folder for saved progress and logs (default $XDG_DATA_HOME/fourfold or ~/.local/share/fourfold)
          --content DIR          content folder (default: content/ next to the program, or found above the current folder)
          --scene NAME           open this scene instead of the first one of content/scenes/build.json
          --headless             run without a window (needs --frames or --seconds)
          --frames N             stop after N frames
          --seconds S            stop after S seconds of game time
          --screenshot PATH      save a PNG of the game view at --screenshot-frame, then exit
          --screenshot-frame N   frame of the screenshot (default 5)
          --reset-progress       move the saved progress aside and delete it, then start fresh (asks nothing)
          --layout-file PATH     keep a JSON file with the window rectangles of named interface elements and
                                 the window points of objects with colliders, rewritten when the layout changes
          --report-clicks        print every button click and collider tap with the object's path
          --report-frame-cpu N   print the median main-thread CPU time per frame over N frames, then exit
          --report-frame-cost N  print the median main-thread CPU and whole-frame wall time (present included) over
                                 N uncapped frames, then the CPU cores the process keeps busy over N frames at
                                 the game's frame rate, then exit
          --report-first-frame   print "first-frame" once the first frame is on screen (start-up measurements)
          --report-frames        print one line per frame: milliseconds since the process started, the frame's
                                 wall and main-thread CPU milliseconds, the active scene (start-up measurements)
          --report-memory        print the peak and current resident memory and the managed heap when the run ends
          --autoplay SEED        let the built-in bot play through the real input path (window or headless)
          --window-size WxH      initial window size in pixels (default 540x960)
          --anti-aliasing MODE   auto (default: multisampling on a GPU, edge smoothing on a software GL driver),
                                 off, msaa or smooth
          --verbose              more log lines (engine and window)
        F12 in the window saves a screenshot into the data folder.
        """;

    /// <summary>
    /// When true, Parse has skipped the checks across options, so the other values may contradict
    /// each other.
    /// </summary>
    public bool Help { get; private set; }
    /// <summary>"events" when the first argument asks to print the event store instead of playing.</summary>
    public string? Command { get; private set; }
    /// <summary>
    /// Null means the option was not given, as for the other nullable properties, so the caller can
    /// tell that apart from a chosen value.
    /// </summary>
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// At least 1 when set. Unless Help is set, Frames and Seconds are not both present, and a
    /// headless run has one of them.
    /// </summary>
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Because 5 is filled in beforehand, the value alone does not show whether the option was
    /// given; Parse keeps a separate flag for that.
    /// </summary>
    public int ScreenshotFrame { get; private set; } = 5;
    public bool ResetProgress { get; private set; }
    public string? LayoutFile { get; private set; }
    public bool ReportClicks { get; private set; }
    public int? ReportFrameCpu { get; private set; }
    public int? ReportFrameCost { get; private set; }
    public bool ReportFirstFrame { get; private set; }
    public bool ReportFrames { get; private set; }
    public bool ReportMemory { get; private set; }
    /// <summary>
    /// Any int can be a seed, negative ones included: "-5" passes because only values starting with
    /// two dashes are taken for options.
    /// </summary>
    public int? Autoplay { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public bool Verbose { get; private set; }
    /// <summary>
    /// There is no initialiser, so without the option this is the enum's zero value, while the
    /// usage text promises auto. Reordering the enum would affect that default.
    /// </summary>
    public Fourfold.Engine.Raylib.AntiAliasing AntiAliasing { get; private set; }

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> on the first problem.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        // Needed for the check at the end that refuses --screenshot-frame without --screenshot,
        // even when the number given equals the default.
        var screenshotFrameGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only the first argument can be the command; "events" further along falls through to
            // the unexpected-argument error. Options after it are parsed as usual.
            if (i == 0 && arg == "events") { o.Command = arg; continue; }
            // Takes the argument after the current option and moves i onto it, so the loop does
            // not read it again as an option. In "--scene --verbose" the scene counts as missing,
            // because a value may not start with two dashes. An empty string does pass here; the
            // folder options test for that later.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {arg} needs a value");
                return args[++i];
            }
            // Reads a value through Value and demands a whole number of at least min. Text, a
            // number too large for int such as 3000000000, and one below min all end in the same
            // message.
            int Count(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new UsageException($"option {arg} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            // Each option simply overwrites its property, so when one is repeated the last value
            // wins.
            switch (arg)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--content": o.ContentDir = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Count(1); break;
                case "--seconds":
                    {
                        var v = Value();
                        // Written as !(s > 0) because NaN fails every comparison: s <= 0 would let
                        // it through. Infinity needs its own test, since it is greater than 0 and
                        // would give a run with no end.
                        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s))
                            throw new UsageException($"option --seconds needs a positive number, not '{v}'");
                        o.Seconds = s;
                        break;
                    }
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--screenshot-frame": o.ScreenshotFrame = Count(1); screenshotFrameGiven = true; break;
                case "--reset-progress": o.ResetProgress = true; break;
                case "--layout-file": o.LayoutFile = Value(); break;
                case "--report-clicks": o.ReportClicks = true; break;
                case "--report-frame-cpu": o.ReportFrameCpu = Count(1); break;
                case "--report-frame-cost": o.ReportFrameCost = Count(1); break;
                case "--report-first-frame": o.ReportFirstFrame = true; break;
                case "--report-frames": o.ReportFrames = true; break;
                case "--report-memory": o.ReportMemory = true; break;
                case "--autoplay":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                            throw new UsageException($"option --autoplay needs a whole-number seed, not '{v}'");
                        o.Autoplay = seed;
                        break;
                    }
                case "--window-size":
                    {
                        var v = Value();
                        // Exactly two parts are required, so "540" and "540x960x2" are both
                        // refused. Both sides are checked before either is stored.
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) || w < 90 || h < 90 || w > 8192 || h > 8192)
                            throw new UsageException($"option --window-size needs WIDTHxHEIGHT between 90 and 8192, not '{v}'");
                        (o.WindowWidth, o.WindowHeight) = (w, h);
                        break;
                    }
                case "--anti-aliasing":
                    {
                        var v = Value();
                        // Enum.TryParse also accepts numbers, so "1" would select a mode by its
                        // position; any digit in the text is therefore refused. IsDefined turns
                        // down results that match no named mode.
                        if (!Enum.TryParse<Fourfold.Engine.Raylib.AntiAliasing>(v, ignoreCase: true, out var mode) || !Enum.IsDefined(mode) || v.Any(char.IsDigit))
                            throw new UsageException($"option --anti-aliasing needs auto, off, msaa or smooth, not '{v}'");
                        o.AntiAliasing = mode;
                        break;
                    }
                case "--verbose" or "-v": o.Verbose = true; break;
                default:
                    // A leading dash decides the wording: "-x" is an unknown option, "foo" an
                    // unexpected argument. "--scene=NAME" also ends here, since values are
                    // accepted only as separate arguments.
                    throw new UsageException(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'");
            }
        }
        // Help wins over the conflicts below, so "--headless --help" works without a frame count.
        // An unknown option still fails even beside --help, because the loop has already thrown.
        if (o.Help) return o;
        // An empty folder option would silently mean the player's real default folder, or the current one.
        foreach (var (option, value) in new[] { ("--data-dir", o.DataDir), ("--content", o.ContentDir) })
            if (value is not null && string.IsNullOrWhiteSpace(value)) throw new UsageException($"option {option} needs a folder, not '{value}'");
        // Only a regular file is replaced: a device, folder or pipe given here is never written over.
        foreach (var (option, value) in new[] { ("--screenshot", o.ScreenshotPath), ("--layout-file", o.LayoutFile) })
            if (value is not null && Fourfold.Engine.OutputFile.Refusal(value) is { } why) throw new UsageException($"option {option}: {why}");
        // A run without a window cannot be ended by closing one, so it has to bring its own limit.
        if (o.Headless && o.Frames is null && o.Seconds is null)
            throw new UsageException("--headless needs --frames N or --seconds S");
        // Holds with or without a window: two limits would leave it open which one ends the run.
        if (o.Frames is not null && o.Seconds is not null)
            throw new UsageException("give --frames or --seconds, not both");
        // This and the next three checks refuse options that need a window when there is none.
        // They run in order, so a command line with several conflicts reports only the first.
        if (o.Headless && o.ScreenshotPath is not null)
            throw new UsageException("--screenshot needs the window; leave out --headless");
        if (o.Headless && o.ReportFrameCpu is not null)
            throw new UsageException("--report-frame-cpu needs the window; leave out --headless");
        if (o.Headless && o.ReportFrames)
            throw new UsageException("--report-frames needs the window; leave out --headless");
        if (o.Headless && o.ReportFrameCost is not null)
            throw new UsageException("--report-frame-cost needs the window; leave out --headless");
        // Tests the flag rather than the number, so "--screenshot-frame 5" alone is refused
        // instead of being silently ignored.
        if (screenshotFrameGiven && o.ScreenshotPath is null)
            throw new UsageException("--screenshot-frame needs --screenshot PATH");
        return o;
    }
}
