/*
 * Takes the command line through to the three report files. Main has BalanceOptions.Parse check
 * the arguments, then Run loads the layout table, fits the asked range to it, has LevelRunner play
 * the range and builds a single BalanceReport from the results. The Markdown, JSON and chart
 * writers all read that same report, so their figures agree. Each stage that fails prints to
 * standard error and ends the tool with a non-zero exit code before the next one starts.
 */
using System.Diagnostics;
using System.Globalization;

namespace TressRun.Balance;

/// <summary>
/// The level-balance report: plays every layout of content/layouts with the built-in player, K seeds
/// each, spread over parallel game processes, and writes balance.md, balance.json and balance.png
/// into a folder.
/// dotnet run -c Release --project tools/Balance -- --out DIR [--seeds K] [--jobs N] [--layouts FIRST-LAST]
/// </summary>
public static class Program
{
    public const string Usage = "usage: Balance --out DIR [--seeds K] [--jobs N] [--layouts FIRST-LAST]";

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
    /// Returns 0 when the levels played without trouble, 1 when a game process failed or the game
    /// caught exceptions, 2 when the range holds no layout and 3 when the layouts cannot be read.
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
        // Without --layouts the range is the whole table. With 40 layouts, 30-99 is cut to 30-39,
        // while 50-60 becomes 50-39 and is refused below; an empty table gives a last of -1 and is
        // refused too.
        int first = options.First, last = Math.Min(options.Last ?? table.Length - 1, table.Length - 1);
        if (first > last)
        {
            Console.Error.WriteLine($"Balance: --layouts {first}-{last} names none of the {table.Length} layouts (0-{table.Length - 1}).");
            return 2;
        }

        // The clock covers only the playing, not loading the table or writing the files.
        var wall = Stopwatch.StartNew();
        var runner = new LevelRunner(GameLauncher.Find(), options.Jobs);
        // The progress callback runs on the worker threads, but LevelRunner calls it while holding
        // its lock, so lines come one at a time.
        RunnerResult result = runner.Play(first, last, options.Seeds, line => console.WriteLine(line));
        wall.Stop();
        // One failed block drops the whole report: nothing is written to the output folder, and
        // files from an earlier run stay as they were.
        if (result.Failures.Count > 0)
        {
            foreach (string f in result.Failures) Console.Error.WriteLine($"Balance: {f}");
            return 1;
        }

        var report = BalanceReport.Build(table, first, last, options.Seeds, result.Runs, new RunFacts(options.Jobs, result.Processes, wall.Elapsed.TotalSeconds, result.Exceptions));
        Directory.CreateDirectory(options.Out);
        File.WriteAllText(Path.Combine(options.Out, "balance.md"), MarkdownWriter.Write(report));
        File.WriteAllText(Path.Combine(options.Out, "balance.json"), JsonWriter.Write(report));
        Chart.Save(report, Path.Combine(options.Out, "balance.png"));
        var inv = CultureInfo.InvariantCulture;
        console.WriteLine(string.Create(inv, $"{report.Layouts.Count} layouts x {options.Seeds} seeds in {wall.Elapsed.TotalSeconds:0.0} s ({result.Processes} game processes, {options.Jobs} at a time); too hard: {report.Flagged(LayoutFlag.TooHard)}; too easy: {report.Flagged(LayoutFlag.TooEasy)}"));
        console.WriteLine($"wrote balance.md, balance.json and balance.png to {options.Out}");
        // Caught exceptions do not stop the report: the files are already written by now, and only
        // the exit code tells a calling script.
        return result.Exceptions == 0 ? 0 : 1;
    }
}

/// <summary>The tool's command line.</summary>
public sealed record BalanceOptions(string Out, int Seeds, int Jobs, int First, int? Last)
{
    /// <summary>
    /// Returns null with a message in error when the arguments cannot be used. Last stays null if
    /// no range was given, because the table's length is not known until Run loads it. When an
    /// option is repeated, its last value wins.
    /// </summary>
    public static BalanceOptions? Parse(string[] args, out string? error)
    {
        string? output = null;
        int seeds = 5, jobs = Environment.ProcessorCount, first = 0;
        int? last = null;
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Help takes the same way out as a mistake, so Main prints the usage and returns 2. It
            // is tested before the value check because it takes no value.
            if (name is "--help" or "-h")
            {
                error = "options";
                return null;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value.";
                return null;
            }
            // Steps over the value as well, so the loop's own i++ lands on the next option name.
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
        return new BalanceOptions(output, seeds, jobs, first, last);
    }

    /// <summary>
    /// Refuses 0, negative numbers, overflow and text. A refused value may still be left in v,
    /// which does no harm because Parse then returns null.
    /// </summary>
    static bool Positive(string name, string value, out int v, out string? error)
    {
        error = null;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v > 0) return true;
        error = $"{name} takes a positive whole number, not '{value}'.";
        return false;
    }

    static bool ParseRange(string value, out int first, out int last)
    {
        // Set up front because the && chain below may stop before either TryParse has assigned its
        // out value.
        first = last = 0;
        string[] parts = value.Split('-');
        // NumberStyles.None lets only digits through. "12-12" is a range of one layout; "5" gives
        // one part, "-3-5" gives three and "9-3" runs backwards, so all of these are refused.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last)
            && first <= last;
    }
}
