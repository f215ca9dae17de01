using System.Globalization;
using System.Numerics;
using System.Text;
using TressRun.Game.Crowd;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Game;
using TressRun.Scenes.Hair;

namespace TressRun.HairFigures;

/// <summary>
/// The hair's figures: how well the player's strands keep their length and how they swing. For
/// each seed the game runs headless with the built-in player on one level (as --headless
/// --autoplay does), and after every physics step each of the four strands is sampled: the
/// centre-to-centre length of its shown chain against its true length, whether segment 9 is ahead
/// of the scalp along the run, and where the shown tip is against the scalp. Prints a Markdown
/// table, one row per seed and their mean, and the settings used; the same arguments print the
/// same text.
/// dotnet run -c Release --project tools/HairFigures -- [--seeds 11,13,14] [--frames 1500] [--stage 0] [--set key=value ...]
/// </summary>
public static class Program
{
    public const string Usage = "usage: HairFigures [--seeds 11,13,14] [--frames 1500] [--stage 0] [--set key=value ...]";
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        HairOptions? options = HairOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"HairFigures: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return Run(options, Console.Out);
    }

    public static int Run(HairOptions options, TextWriter console)
    {
        var rows = new List<SeedFigures>();
        string? settings = null;
        foreach (int seed in options.Seeds)
        {
            Measured? m = Measure(options, seed, out string? error);
            if (m == null)
            {
                Console.Error.WriteLine($"HairFigures: seed {seed}: {error}");
                return 1;
            }
            rows.Add(m.Figures);
            settings ??= m.Settings;
        }
        console.Write(Markdown(options, rows, settings ?? ""));
        return 0;
    }

    /// <summary>One run's figures and the physics settings it ran with.</summary>
    public sealed record Measured(SeedFigures Figures, string Settings);

    /// <summary>Runs the game for one seed, sampling the player's strands after every physics step.</summary>
    public static Measured? Measure(HairOptions options, int seed, out string? error)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tressrun-hairfigures-" + Guid.NewGuid().ToString("N"));
        var argv = new List<string>
        {
            "--headless", "--autoplay", "--quiet", "--scene", GameScene.Name,
            "--stage", options.Stage.ToString(inv), "--frames", options.Frames.ToString(inv),
            "--seed", seed.ToString(inv), "--data-dir", dataDir,
        };
        foreach (string set in options.Sets) argv.AddRange(["--set", set]);
        CommandLine line = CommandLine.Parse(argv.ToArray(), out error);
        if (error != null) return null;
        // The frame is shorter than the physics step, so a frame runs at most one step and the
        // start of the next frame sees every step's result (the bodies as the step left them; the
        // last frame's step is not seen).
        if (line.Dt > EngineTime.DefaultFixedDeltaTime)
        {
            error = "the frame is longer than a physics step.";
            return null;
        }

        var stats = new HairStats(PlayerHair.SegmentLength);
        var shown = new Vector3[PlayerHair.Segments];
        string settings = "";
        Engine? engine = null;
        HairManager? hub = null;
        long lastStep = 0;
        void Sample()
        {
            Engine e = engine!;
            if (e.Time.TotalSteps == lastStep) return;
            lastStep = e.Time.TotalSteps;
            if (hub == null || hub.IsDestroyed) hub = e.FindObjectsOfType<HairManager>().FirstOrDefault();
            if (hub == null) return;
            stats.Step();
            for (int s = 0; s < hub.hairMaterials.Length && s < hub.bones.Length; s++)
            {
                HairMaterials strand = hub.hairMaterials[s];
                HairBones chain = hub.bones[s];
                if (chain.player == null || !strand.GameObject.ActiveInHierarchy) continue;
                int count = Math.Min(strand.objectIndex + 1, Math.Min(chain.bones.Length, shown.Length));
                // A segment shown during the step past the solved margin (a big pickup) joins the
                // swing at the next step; until then its body waits where the tail was split, so it
                // counts from then on.
                if (strand.GetComponent<HairTail>() is HairTail tail) count = Math.Min(count, tail.SolvedBones);
                bool whole = true;
                for (int i = 0; i < count && whole; i++)
                {
                    Rigidbody? bone = chain.bones[i];
                    if (bone == null) whole = false;
                    else shown[i] = bone.Position;
                }
                if (whole) stats.Add(chain.player.Position, shown.AsSpan(0, count));
            }
        }

        var shell = new GameShell(line)
        {
            EngineReady = e =>
            {
                engine = e;
                settings = SettingsUsed(e.Settings);
                e.Input.FrameStarted += _ => Sample();
                e.Scenes.SceneLoaded += _ => hub = null;
            },
        };
        int exit = shell.Run();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (engine == null || exit != 0)
        {
            error = $"the game did not run (exit {exit}).";
            return null;
        }
        if (engine.ExceptionCount > 0)
        {
            error = $"the game caught {engine.ExceptionCount} exceptions.";
            return null;
        }
        SeedFigures figures = stats.Figures(seed);
        if (figures.StrandSteps == 0)
        {
            error = "no strand of the player's hair was sampled.";
            return null;
        }
        return new Measured(figures, settings);
    }

    /// <summary>The physics settings as the run has them (the content's file, then --set).</summary>
    static string SettingsUsed(Settings settings)
    {
        var given = settings.Entries.ToDictionary(e => e.Key, e => e.Text);
        return string.Join(", ", PhysicsSettings.All.Select(s => $"{s.Key}={(given.TryGetValue(s.Key, out string? v) ? v : s.DefaultText)}"));
    }

    public static string Markdown(HairOptions options, IReadOnlyList<SeedFigures> rows, string settings)
    {
        var sb = new StringBuilder();
        sb.Append(inv, $"Hair figures: {options.Frames} frames of autoplay from stage {options.Stage}, every strand after every physics step").AppendLine();
        sb.AppendLine($"settings: {settings}{(options.Sets.Count > 0 ? " (--set " + string.Join(" ", options.Sets) + ")" : "")}");
        sb.Append(inv, $"hair: {PlayerHair.StrandCount} strands of {PlayerHair.Segments} segments, SegmentLength {PlayerHair.SegmentLength}, SolvedMargin {PlayerHair.SolvedMargin}").AppendLine();
        sb.AppendLine();
        sb.AppendLine("| seed | steps | strand-steps | average chain length | longest chain | longest link | stretched past 2 × | segment 9 ahead of the head | tip x mean / RMS | tip z mean / RMS |");
        sb.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (SeedFigures r in rows) Row(sb, r.Seed.ToString(inv), r);
        if (rows.Count > 1)
        {
            double Mean(Func<SeedFigures, double> f) => rows.Average(f);
            var mean = new SeedFigures(0, (long)Math.Round(Mean(r => r.Steps)), (long)Math.Round(Mean(r => r.StrandSteps)),
                Mean(r => r.MeanChain), Mean(r => r.MaxChain), Mean(r => r.MaxLink), Mean(r => r.StretchedShare),
                (long)Math.Round(Mean(r => r.Segment9Steps)), Mean(r => r.AheadShare),
                Mean(r => r.TipMeanX), Mean(r => r.TipRmsX), Mean(r => r.TipMeanZ), Mean(r => r.TipRmsZ));
            Row(sb, "mean", mean);
        }
        return sb.ToString();
    }

    static void Row(StringBuilder sb, string name, SeedFigures r) =>
        sb.Append(inv, $"| {name} | {r.Steps} | {r.StrandSteps} | {r.MeanChain:0.000} × | {r.MaxChain:0.000} × | {r.MaxLink:0.000} × | {100 * r.StretchedShare:0.0} % | {100 * r.AheadShare:0.0} % | {r.TipMeanX:0.000} / {r.TipRmsX:0.000} | {r.TipMeanZ:0.000} / {r.TipRmsZ:0.000} |").AppendLine();
}

/// <summary>The tool's command line.</summary>
public sealed record HairOptions(IReadOnlyList<int> Seeds, int Frames, int Stage, IReadOnlyList<string> Sets)
{
    public static readonly int[] DefaultSeeds = [11, 13, 14];
    public const int DefaultFrames = 1500;

    public static HairOptions? Parse(string[] args, out string? error)
    {
        var seeds = new List<int>(DefaultSeeds);
        int frames = DefaultFrames, stage = 0;
        var sets = new List<string>();
        error = null;
        for (int i = 0; i < args.Length && error == null; i += 2)
        {
            string name = args[i];
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            error = (name, value) switch
            {
                ("--help" or "-h", _) => "options",
                (_, null) => $"{name} needs a value.",
                ("--seeds", _) => ParseSeeds(value, seeds),
                ("--frames", _) => Whole(value, 1, out frames) ? null : $"--frames takes a positive whole number, not '{value}'.",
                ("--stage", _) => Whole(value, 0, out stage) ? null : $"--stage takes a whole number from 0, not '{value}'.",
                // The game's own command line checks the key and the value.
                ("--set", _) => AddSet(value, sets),
                _ => $"unknown option {name}.",
            };
        }
        return error == null ? new HairOptions(seeds, frames, stage, sets) : null;
    }

    static bool Whole(string text, int least, out int v) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= least;

    static string? ParseSeeds(string text, List<int> seeds)
    {
        seeds.Clear();
        foreach (string part in text.Split(','))
        {
            if (!Whole(part, 0, out int seed)) return $"--seeds takes whole numbers split by commas (such as 11,13,14), not '{text}'.";
            seeds.Add(seed);
        }
        return null;
    }

    static string? AddSet(string text, List<string> sets)
    {
        CommandLine.Parse(["--set", text], out string? error);
        if (error == null) sets.Add(text);
        return error;
    }
}
