/*
 * Turns the argument array into one options object that the rest of the program can read but not
 * set. Parse walks the arguments once: a switch picks the option, a local reader takes its value,
 * and small checkers turn that text into a number, a size or an accepted setting. A checker
 * refuses a value by throwing a FormatException, which Parse catches and hands back as an error
 * text, so the caller has to look at the error before using the options. Rules that involve two
 * options wait until the loop is over. For a replay, ForReplay then derives a second options
 * object from the parsed one.
 */
using System.Globalization;
using TressRun.Platform;

namespace TressRun;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }
    public bool ListSettings { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given, which differs from 0, a value that --frames 0 stores.
    /// Stage and Levels follow the same rule.
    /// </summary>
    public int? Frames { get; private set; }
    public float Dt { get; private set; } = 1f / 60f;
    public int Seed { get; private set; } = 1;
    /// <summary>
    /// Tells a typed --seed 1 from the default seed 1, which Seed alone cannot show.
    /// </summary>
    public bool SeedGiven { get; private set; }
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Entries keep the order of the command line, and a key given twice stays as two entries.
    /// Parse adds a pair only after its key and value have passed the settings table.
    /// </summary>
    public List<KeyValuePair<string, string>> Sets { get; private set; } = new();
    public string? ReportPath { get; private set; }
    public List<(int Frame, string Path)> Screenshots { get; private set; } = new();
    public int Width { get; private set; } = Application.DefaultScreenWidth;
    public int Height { get; private set; } = Application.DefaultScreenHeight;
    public bool Fullscreen { get; private set; }
    public int? Stage { get; private set; }
    public bool Autoplay { get; private set; }
    public int? Levels { get; private set; }
    public bool Realtime { get; private set; }
    public bool Bench { get; private set; }
    public bool Quiet { get; private set; }
    public bool Verbose { get; private set; }
    public bool Version { get; private set; }
    public string? TracePath { get; private set; }
    public string? RecordPath { get; private set; }
    public string? ReplayPath { get; private set; }
    public string? AudioOutPath { get; private set; }

    /// <summary>
    /// The exit code of a run refused before it starts: an unknown option or a bad value, an unknown
    /// scene, a replay that cannot be played.
    /// </summary>
    public const int ExitCode = 2;

    /// <summary>
    /// Must stay above Usage: static initializers run in textual order, and Usage reads this field
    /// in its own. Placed below it, the help text would show an empty default size.
    /// </summary>
    static readonly string defaultSize = string.Create(CultureInfo.InvariantCulture, $"{Application.DefaultScreenWidth}x{Application.DefaultScreenHeight}");

    public static readonly string Usage = $"""
        Tress Run - a hair-growing runner.

        Usage: TressRun [options]

          --headless            run without a window: simulate frames as fast as possible
          --frames N            quit after N frames
          --dt SECONDS          frame length of a headless run (default 1/60)
          --realtime            pace headless frames by the real clock (for runs that talk to servers)
          --seed N              seed of every random draw (default 1)
          --data-dir DIR        folder of prefs.json, log.txt and analytics.jsonl (default: the user's data folder)
          --scene NAME          first scene (Splash, Loading, GameScene, CartRun, Demo)
          --stage N             store the stage value N before the game scene opens
          --set KEY=VALUE       override a setting (repeatable); settings also come from
                                content/settings.json and DIR/settings.json
          --settings            list every setting: type, default, allowed values, meaning
          --report PATH         write a JSON summary at exit (frames, gameSeconds, exceptions, levels)
          --autoplay            let the built-in player play through the input layer
          --levels N            quit after N level results
          --screenshot F:PATH   save frame F as a PNG at PATH, then go on (repeatable)
          --size WxH            window size (default {defaultSize})
          --fullscreen          start in borderless fullscreen
          --bench               print frame-time figures at exit
          --quiet               only warnings and errors on the console
          --verbose             every log line on the console (the access report's and the parts' debug lines too)
          --trace PATH          write one CSV line per frame: the camera and player as drawn, crowd, paused
          --version             print the game's version
          --record PATH         write a replay of the run (its start and every input event by frame)
          --replay PATH         play a replay through the input layer on a fresh data folder
          --audio-out PATH      write the run's sound as a WAV file (44.1 kHz, 16-bit mono) instead
                                of playing it; the same mix for a seed or a replay, headless too
          --help                show this text
        """;

    /// <summary>Parses the arguments; an unknown or malformed option is an error with a message.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        // Options are filled in as they are read. A single-valued option given twice keeps the
        // later value, so --seed 1 --seed 2 leaves 2, while --set and --screenshot add to their
        // lists.
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Shares the loop's index: reading a value moves i onto it, so the loop's own i++ then
            // lands on the next option. The value is taken as it stands, so --seed -5 reads -5 as
            // the number and not as an option.
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    // Only sets a flag, and reading goes on. With --help --foo the caller gets
                    // Help true and an error as well.
                    case "--help" or "-h": c.Help = true; break;
                    case "--settings": c.ListSettings = true; break;
                    case "--headless": c.Headless = true; break;
                    case "--frames": c.Frames = Int(a, Next(), 0, int.MaxValue); break;
                    case "--dt": c.Dt = Seconds(a, Next()); break;
                    case "--realtime": c.Realtime = true; break;
                    case "--seed": c.Seed = Int(a, Next(), int.MinValue, int.MaxValue); c.SeedGiven = true; break;
                    case "--data-dir": c.DataDir = Next(); break;
                    case "--scene": c.Scene = Next(); break;
                    case "--stage": c.Stage = Int(a, Next(), 0, int.MaxValue); break;
                    case "--set":
                        string kv = Next();
                        // The split is at the first equals sign, so a=b=c gives key a and value
                        // b=c. Index -1 (no sign) and index 0 (no key) are both refused; an empty
                        // value goes on to the setting's own check.
                        int eq = kv.IndexOf('=');
                        if (eq <= 0) throw Bad(a, kv, "not KEY=VALUE", "KEY=VALUE with a key that --settings lists");
                        c.Sets.Add(new(kv[..eq], CheckedSetting(kv[..eq], kv[(eq + 1)..])));
                        break;
                    case "--report": c.ReportPath = Next(); break;
                    case "--autoplay": c.Autoplay = true; break;
                    case "--levels": c.Levels = Int(a, Next(), 0, int.MaxValue); break;
                    case "--screenshot":
                        string s = Next();
                        // The first colon ends the frame number, so later colons stay in the path:
                        // 60:C:\shot.png is frame 60 and C:\shot.png. An empty frame or an empty
                        // path is refused before the number is read.
                        int colon = s.IndexOf(':');
                        if (colon <= 0 || colon == s.Length - 1) throw Bad(a, s, "not FRAME:PATH", "a frame number, a colon and a PNG path, as 60:shot.png");
                        c.Screenshots.Add((Int(a + " frame", s[..colon], 0, int.MaxValue), s[(colon + 1)..]));
                        break;
                    case "--size": (c.Width, c.Height) = Size(a, Next()); break;
                    case "--fullscreen": c.Fullscreen = true; break;
                    case "--bench": c.Bench = true; break;
                    case "--quiet": c.Quiet = true; break;
                    case "--verbose": c.Verbose = true; break;
                    case "--version": c.Version = true; break;
                    case "--trace": c.TracePath = Next(); break;
                    case "--record": c.RecordPath = Next(); break;
                    case "--replay": c.ReplayPath = Next(); break;
                    case "--audio-out": c.AudioOutPath = Next(); break;
                    // Catches stray words too, since no option-less arguments are accepted.
                    default: throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException ex)
            {
                // The first bad argument ends the parse. The returned object holds only what came
                // before it, so it is not a complete set of options.
                error = ex.Message;
                return c;
            }
        }
        // Checked after the loop because --replay may stand before or after the option it clashes
        // with. The same holds for --headless and --screenshot below.
        if (c.ReplayPath != null && error == null) error = ReplayConflict(args);
        if (error == null && c.Headless && c.Screenshots.Count > 0)
            error = $"--screenshot {c.Screenshots[0].Frame}:{c.Screenshots[0].Path}: a headless run draws nothing; --screenshot needs a window (leave out --headless)";
        return c;
    }

    /// <summary>Options a replay brings itself: the run it repeats cannot be changed.</summary>
    static readonly string[] replayGives = ["--seed", "--set", "--scene", "--stage", "--autoplay", "--levels", "--frames", "--dt", "--realtime", "--record"];

    static string? ReplayConflict(string[] args)
    {
        // Looks at the raw arguments because parsed values cannot show whether an option was
        // typed: --dt 0.02 is visible in Dt, but --levels absent and a default --dt are not told
        // apart from a typed default. The first clash in command-line order is the one named.
        string? clash = args.FirstOrDefault(a => replayGives.Contains(a));
        return clash == null ? null : $"{clash} cannot be combined with --replay: the replay brings the seed, settings, first scene and stage, input and length of the run it repeats";
    }

    /// <summary>The run's options with another first scene, seed and so on, as a replay gives them.</summary>
    public CommandLine ForReplay(int seed, string scene, int? stage, bool autoplay, float dt, int width, int height, IEnumerable<KeyValuePair<string, string>> sets, string dataDir)
    {
        // A shallow copy, so options not reassigned below, such as Headless, ReportPath and
        // AudioOutPath, carry over from the command line. The two lists would be shared with this
        // object, which is why both are replaced by new ones.
        var c = (CommandLine)MemberwiseClone();
        c.Seed = seed;
        c.SeedGiven = true;
        c.Scene = scene;
        c.Stage = stage;
        c.Autoplay = autoplay;
        c.Dt = dt;
        c.Width = width;
        c.Height = height;
        c.DataDir = dataDir;
        // No frame limit, level limit or recording carries over into the replayed run.
        c.Frames = null;
        c.Levels = null;
        c.RecordPath = null;
        c.Sets = new List<KeyValuePair<string, string>>(sets);
        c.Screenshots = new List<(int Frame, string Path)>(Screenshots);
        return c;
    }

    /// <summary>
    /// Both bounds are inclusive and apply to width and height separately; Size uses them for the
    /// check and for its message.
    /// </summary>
    public const int MinSide = 200, MaxSide = 8192;

    // Every error names the option and the value and says what is allowed: "--dt abc: not a number; --dt takes ...".
    static FormatException Bad(string option, string value, string problem, string allowed)
        => new($"{option} {value}: {problem}; {option} takes {allowed}");

    static int Int(string option, string s, int min, int max)
    {
        // A minimum of int.MinValue stands for an unlimited range, as --seed uses it, and the
        // message then leaves the bounds out.
        string allowed = min == int.MinValue ? "a whole number" : string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}");
        // BigInteger keeps an oversized number distinct from text that is no number: 3000000000
        // parses and is then reported as too large, where an int parse would just fail. The two
        // range checks make the cast at the end lossless.
        if (!System.Numerics.BigInteger.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw Bad(option, s, "not a whole number", allowed);
        if (v > max) throw Bad(option, s, "too large", allowed);
        if (v < min) throw Bad(option, s, "too small", allowed);
        return (int)v;
    }

    static float Seconds(string option, string s)
    {
        const string allowed = "seconds above 0 and at most 1, as 0.0166";
        // The parser also accepts NaN and infinity, so IsFinite turns them away here. Invariant
        // culture keeps the point as decimal sign on every system.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Bad(option, s, "not a number", allowed);
        // Zero is excluded and 1 is allowed. A number too tiny for a float, such as 1e-50, rounds
        // to 0 and is refused here.
        if (!(v > 0 && v <= 1)) throw Bad(option, s, "out of range", allowed);
        return v;
    }

    static (int Width, int Height) Size(string option, string s)
    {
        string allowed = string.Create(CultureInfo.InvariantCulture, $"WxH in pixels, each from {MinSide} to {MaxSide}, as {defaultSize}");
        // Lowercasing first lets 540X960 pass as 540x960. Three pieces, as in 1x2x3, fail the
        // count check.
        string[] wh = s.ToLowerInvariant().Split('x');
        if (wh.Length != 2) throw Bad(option, s, "not WxH", allowed);
        int Side(string text, string name)
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                throw Bad(option, s, $"the {name} '{text}' is not a whole number", allowed);
            if (v < MinSide || v > MaxSide) throw Bad(option, s, $"the {name} {v} is too {(v < MinSide ? "small" : "large")}", allowed);
            return v;
        }
        // Width is evaluated first, so when both sides are bad the message names the width.
        return (Side(wh[0], "width"), Side(wh[1], "height"));
    }

    // A --set is checked against the settings table at once: a typo or a bad value stops the start.
    static string CheckedSetting(string key, string value)
    {
        // Throws the same exception type as the number checks, so Parse reports it in the same
        // way. The accepted text is returned unchanged.
        Setting s = SettingsTable.Find(key)
            ?? throw new FormatException($"--set {key}: unknown setting (did you mean {SettingsTable.Nearest(key)}? --settings lists them)");
        if (!s.Accepts(value)) throw new FormatException($"--set {key}={value}: {key} must be {s.Allowed}");
        return value;
    }

    /// <summary>The user's data folder for the game.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "TressRun");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "TressRun");
        // An absolute value such as /data gives /data/TressRun; an unset or empty one falls back
        // to .local/share under the user's profile. Only the path is worked out here, and no
        // folder is created.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "TressRun");
    }
}
