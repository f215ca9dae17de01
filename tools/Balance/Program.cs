/*
 * Takes a balance sweep from the command line to its output files and an exit code. Main parses
 * the arguments into BalanceOptions, and Run loads the layout table and then chooses one of three
 * ways: merge existing parts, play one shard and write its part, or play the whole sweep. A merge
 * and a whole sweep both build a BalanceReport and end in Write. The exit code is 0 for success, 1
 * when playing failed or the runs counted exceptions, 2 for unusable arguments or parts, and 3
 * when the layouts could not be read.
 */
using System.Diagnostics;
using System.Globalization;

namespace TressRun.Balance;

/// <summary>
/// The level-balance report: plays every layout of content/layouts with the built-in player, K seeds
/// each, spread over parallel game processes, and writes balance.md, balance.json and balance.png
/// into a folder. With --skills the built-in player plays at each skill listed; --shard K/N plays
/// only the K-th of N equal parts and writes that part, and --merge makes the report from the parts.
/// dotnet run -c Release --project tools/Balance -- --out DIR [--seeds K] [--jobs N] [--layouts FIRST-LAST] [--skills LIST] [--shard K/N]
/// dotnet run -c Release --project tools/Balance -- --out DIR --merge DIR...
/// </summary>
public static class Program
{
    public const string Usage = "usage: Balance --out DIR [--seeds K] [--jobs N] [--layouts FIRST-LAST] [--skills S1,S2,...] [--shard K/N]\n" +
        "       Balance --out DIR --merge PARTS_DIR...";

    public static int Main(string[] args)
    {
        BalanceOptions? options = BalanceOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"Balance: {error}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return Run(options, Console.Out);
    }

    /// <summary>
    /// Progress and results go to the given writer, but errors go to Console.Error whatever writer
    /// is passed.
    /// </summary>
    public static int Run(BalanceOptions options, TextWriter console)
    {
        LayoutFacts[] table;
        try
        {
            table = LayoutFacts.LoadTable();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or TressRun.Platform.ContentException)
        {
            Console.Error.WriteLine($"Balance: the layouts could not be read: {ex.Message}");
            return 3;
        }
        // This comes before the range check because a merge takes its layouts, seeds and skills
        // from the parts and not from the options.
        if (options.Merge != null) return Merge(options, table, console);
        // The end is cut to the table: with 40 layouts, 30-99 becomes 30-39. A range wholly past
        // the end, such as 50-60, becomes 50-39 and is caught by the next test.
        int first = options.First, last = Math.Min(options.Last ?? table.Length - 1, table.Length - 1);
        if (first > last)
        {
            Console.Error.WriteLine($"Balance: --layouts {first}-{last} names none of the {table.Length} layouts (0-{table.Length - 1}).");
            return 2;
        }

        var wall = Stopwatch.StartNew();
        var runner = new LevelRunner(GameLauncher.Find(), options.Jobs);
        // Without --skills the list holds a single null, so there is still one entry to play; an
        // empty list would leave none.
        IReadOnlyList<string?> skills = options.Skills?.Cast<string?>().ToList() ?? [null];
        RunnerResult result = runner.Play(first, last, options.Seeds, skills, options.Shard, line => console.WriteLine(line));
        wall.Stop();
        // A failure ends the run before anything is written. Exceptions counted in the result are
        // milder: the output is still written, and just the exit code tells of them.
        if (result.Failures.Count > 0)
        {
            foreach (string f in result.Failures) Console.Error.WriteLine($"Balance: {f}");
            return 1;
        }

        if (options.Shard is { } shard)
        {
            // First and last are those of the whole sweep after the cut to the table, not the
            // share of this shard. Gather needs them equal in every part.
            var part = new BalancePart(shard, options.Seeds, first, last, options.Skills, options.Jobs, result.Processes, wall.Elapsed.TotalSeconds, result.Exceptions, result.Runs);
            Directory.CreateDirectory(options.Out);
            File.WriteAllText(Path.Combine(options.Out, part.FileName), part.Write());
            console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"part {shard}: {result.Runs.Count} levels in {wall.Elapsed.TotalSeconds:0.0} s; wrote {part.FileName} to {options.Out}"));
            return result.Exceptions == 0 ? 0 : 1;
        }
        var report = BalanceReport.Build(table, first, last, options.Seeds, result.Runs, new RunFacts(options.Jobs, result.Processes, wall.Elapsed.TotalSeconds, result.Exceptions), options.Skills);
        return Write(report, options, console);
    }

    /// <summary>The report of a sweep played in parts: the runs of every part, figures summed over the parts.</summary>
    static int Merge(BalanceOptions options, LayoutFacts[] table, TextWriter console)
    {
        List<BalancePart>? parts = BalancePart.Gather(options.Merge!, out string? error);
        if (parts == null)
        {
            Console.Error.WriteLine($"Balance: {error}");
            return 2;
        }
        // Gather returns at least one part and has checked that range, seeds and skills agree, so
        // the first part can speak for all of them here.
        BalancePart p0 = parts[0];
        // The table loaded now may be shorter than the one the parts were played with. With 40
        // layouts a Last of 39 passes and 40 is refused.
        if (p0.Last >= table.Length)
        {
            Console.Error.WriteLine($"Balance: --merge: the parts played layouts {p0.First}-{p0.Last}; the table has {table.Length}.");
            return 2;
        }
        var runs = parts.SelectMany(p => p.Runs).ToList();
        // The runs arrive grouped by part, so they are sorted to make their order independent of
        // how the sweep was split.
        runs.Sort(LevelRunner.Order);
        // Times are added even if the parts ran side by side, while jobs takes the largest value.
        // Parts of 100 s with 4 jobs and 80 s with 8 jobs are reported as 180 s, 8 at a time.
        var facts = new RunFacts(parts.Max(p => p.Jobs), parts.Sum(p => p.Processes), parts.Sum(p => p.WallSeconds), parts.Sum(p => p.Exceptions));
        var report = BalanceReport.Build(table, p0.First, p0.Last, p0.Seeds, runs, facts, p0.Skills);
        console.WriteLine($"merged {parts.Count} parts ({runs.Count} levels)");
        return Write(report, options, console);
    }

    static int Write(BalanceReport report, BalanceOptions options, TextWriter console)
    {
        RunFacts run = report.Run;
        // CreateDirectory does nothing when the folder exists, and WriteAllText replaces a file
        // already there, so a report can be made again in the same folder.
        Directory.CreateDirectory(options.Out);
        File.WriteAllText(Path.Combine(options.Out, "balance.md"), MarkdownWriter.Write(report));
        File.WriteAllText(Path.Combine(options.Out, "balance.json"), JsonWriter.Write(report));
        Chart.Save(report, Path.Combine(options.Out, "balance.png"));
        var inv = CultureInfo.InvariantCulture;
        string skills = report.Skills == null ? "" : $" at skills {string.Join(", ", report.Skills)}";
        console.WriteLine(string.Create(inv, $"{report.Layouts.Count} layouts x {report.Seeds} seeds{skills} in {run.WallSeconds:0.0} s ({run.Processes} game processes, {run.Jobs} at a time); too hard: {report.Flagged(LayoutFlag.TooHard)}; too easy: {report.Flagged(LayoutFlag.TooEasy)}"));
        // The curve figures compare skills, so they are printed only when the sweep named some.
        if (report.Skills != null)
            foreach (string line in Curve.Figures(report, Curve.Levels(report))) console.WriteLine(line);
        console.WriteLine($"wrote balance.md, balance.json and balance.png to {options.Out}");
        return run.Exceptions == 0 ? 0 : 1;
    }
}

/// <summary>The tool's command line.</summary>
public sealed record BalanceOptions(string Out, int Seeds, int Jobs, int First, int? Last,
    IReadOnlyList<string>? Skills = null, Shard? Shard = null, IReadOnlyList<string>? Merge = null)
{
    /// <summary>
    /// Options may come in any order, so rules that involve several of them are checked after the
    /// loop. When an option is repeated, the later value replaces the earlier one.
    /// </summary>
    public static BalanceOptions? Parse(string[] args, out string? error)
    {
        string? output = null;
        int seeds = 5, jobs = Environment.ProcessorCount, first = 0;
        // Null means up to the end of the table, whose length is not known until Run has loaded
        // it.
        int? last = null;
        List<string>? skills = null, merge = null;
        Shard? shard = null;
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name is "--help" or "-h")
            {
                // Help travels as an error, so Main prints this word and the usage text and
                // returns 2.
                error = "options";
                return null;
            }
            // Handled ahead of the single-value rule below because it takes several values. In
            // "--merge a b --out r" it takes a and b and stops at --out, leaving i on b so that
            // the loop moves on to --out.
            if (name == "--merge")
            {
                // The folders up to the next option.
                merge = new List<string>();
                while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) merge.Add(args[++i]);
                if (merge.Count == 0)
                {
                    error = "--merge needs one or more folders of parts.";
                    return null;
                }
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value.";
                return null;
            }
            string value = args[++i];
            switch (name)
            {
                case "--out": output = value; break;
                case "--seeds": if (!Positive(name, value, out seeds, out error)) return null; break;
                case "--jobs": if (!Positive(name, value, out jobs, out error)) return null; break;
                case "--layouts":
                    if (!ParseRange(value, out first, out int to))
                    {
                        error = $"--layouts takes FIRST-LAST (such as 0-39 or 12-12), not '{value}'.";
                        return null;
                    }
                    last = to;
                    break;
                case "--skills":
                    skills = ParseSkills(value, out error);
                    if (skills == null) return null;
                    break;
                case "--shard":
                    // The full name is needed because in this record plain Shard in an expression
                    // means the nullable property, not the type.
                    if (!TressRun.Balance.Shard.TryParse(value, out Shard s))
                    {
                        error = $"--shard takes K/N, the K-th of N parts with 1 <= K <= N (such as 2/8), not '{value}'.";
                        return null;
                    }
                    shard = s;
                    break;
                default:
                    error = $"unknown option {name}.";
                    return null;
            }
        }
        if (output == null)
        {
            error = "--out DIR is required.";
            return null;
        }
        // A part already fixes its shard and skills, so giving them again could only contradict
        // the files.
        if (merge != null && (shard != null || skills != null))
        {
            error = "--merge makes the report from parts already played; it takes no --shard or --skills.";
            return null;
        }
        return new BalanceOptions(output, seeds, jobs, first, last, skills, shard, merge);
    }

    /// <summary>A comma-separated list of skills from 0 to 1, each kept as written ("0.3"), none twice.</summary>
    static List<string>? ParseSkills(string value, out string? error)
    {
        error = null;
        var list = new List<string>();
        foreach (string part in value.Split(','))
        {
            string s = part.Trim();
            // Spaces around a skill are trimmed, but an empty piece fails, so "0.3," is refused.
            // The number style allows no sign or exponent, so "1e-1" is refused too.
            if (!double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double v) || v < 0 || v > 1)
            {
                error = $"--skills takes skills from 0 to 1 separated by commas (such as 0.3,0.6,1), not '{value}'.";
                return null;
            }
            // Compared by value with a small tolerance, so "0.5,0.50" counts as a repeat although
            // the texts differ.
            if (list.Any(o => Math.Abs(double.Parse(o, CultureInfo.InvariantCulture) - v) < 1e-9))
            {
                error = $"--skills names the skill {s} twice.";
                return null;
            }
            // The text is kept, not the number, and Gather later compares these texts. Shards of
            // one sweep must therefore spell their skills alike: "0.5" and "0.50" would not merge.
            list.Add(s);
        }
        return list;
    }

    static bool Positive(string name, string value, out int v, out string? error)
    {
        error = null;
        // This style allows a leading sign and outer spaces, so "+5" passes. "0", "-1" and a
        // number too large for an int, such as 3000000000, fail.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v > 0) return true;
        error = $"{name} takes a positive whole number, not '{value}'.";
        return false;
    }

    static bool ParseRange(string value, out int first, out int last)
    {
        // Both need a value first, because the chain of tests below can stop before either is
        // parsed.
        first = last = 0;
        string[] parts = value.Split('-');
        // "12-12" names a single layout. "5" gives one piece and "-3-5" three, so both are
        // refused, and "9-3" fails the order test.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last)
            && first <= last;
    }
}
