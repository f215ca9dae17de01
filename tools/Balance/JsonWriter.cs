/*
 * Turns a finished BalanceReport into one indented JSON string and leaves the saving to the
 * caller. Write builds the tree from the inside out: the rival and run arrays of a layout first,
 * then the layout object that holds them, and last the root with the run-wide figures. Figures
 * over several runs go through Spread, which gives a small object, or null where there was nothing
 * to measure. Keys are literal strings, so renaming a C# property leaves the output as it was.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TressRun.Balance;

/// <summary>balance.json: the figures of the table for tools, with every run behind them.</summary>
public static class JsonWriter
{
    public static string Write(BalanceReport report)
    {
        var layouts = new JsonArray();
        foreach (LayoutSummary l in report.Layouts)
        {
            // Fresh arrays for each layout: a JsonNode can have only one parent, and adding the
            // same array to a second layout would throw.
            var rivals = new JsonArray();
            foreach (RivalSummary r in l.Rivals)
                rivals.Add(new JsonObject { ["strength"] = r.Strength, ["menBefore"] = r.MenBefore, ["met"] = r.Met, ["crowd"] = Spread(r.Crowd) });
            // This array ends up under "levels"; the layout's "runs" key holds only the number
            // l.Runs.
            var runs = new JsonArray();
            foreach (LevelRun run in l.Levels)
                runs.Add(new JsonObject
                {
                    ["seed"] = run.Seed,
                    ["result"] = run.Cleared ? "clear" : "lose",
                    ["crowd"] = run.Crowd,
                    ["rivalCrowds"] = new JsonArray(run.RivalCrowds.Select(c => (JsonNode?)c).ToArray()),
                    ["cuts"] = run.Cuts,
                    ["pickups"] = run.Pickups,
                    ["gameSeconds"] = run.GameSeconds,
                });
            // The clear rate is rounded for display only, so 2/3 is written as 0.667; the flag
            // comes ready from the summary and is not worked out from the rounded value.
            layouts.Add(new JsonObject
            {
                ["layout"] = l.Layout,
                ["theme"] = l.Theme.ToString().ToLowerInvariant(),
                ["reachedByStageRules"] = l.Reached,
                ["men"] = l.Men,
                ["pickupsOnOffer"] = l.PickupsOnOffer,
                ["saws"] = l.Saws,
                ["rivals"] = rivals,
                ["runs"] = l.Runs,
                ["clears"] = l.Clears,
                ["clearRate"] = Math.Round(l.ClearRate, 3),
                ["finalCrowd"] = Spread(l.FinalCrowd),
                ["cuts"] = Spread(l.Cuts),
                ["pickups"] = Spread(l.Pickups),
                ["gameSeconds"] = Spread(l.GameSeconds),
                ["flag"] = l.Flag switch { LayoutFlag.TooHard => "tooHard", LayoutFlag.TooEasy => "tooEasy", LayoutFlag.NoRival => "noRival", _ => "fair" },
                ["levels"] = runs,
            });
        }
        var root = new JsonObject
        {
            ["seeds"] = report.Seeds,
            ["tableLength"] = report.TableLength,
            ["unreachedByStageRules"] = new JsonArray(report.Unreached.Select(u => (JsonNode?)u).ToArray()),
            ["hardClearRate"] = BalanceReport.HardClearRate,
            ["easyFactor"] = BalanceReport.EasyFactor,
            ["layouts"] = layouts,
            ["run"] = new JsonObject
            {
                ["jobs"] = report.Run.Jobs,
                ["processes"] = report.Run.Processes,
                ["wallSeconds"] = Math.Round(report.Run.WallSeconds, 1),
                ["exceptions"] = report.Run.Exceptions,
            },
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// A null result is still stored under its key and written as JSON null, so a rival nobody met
    /// keeps a "crowd" entry.
    /// </summary>
    static JsonObject? Spread(Spread s) => s.Count == 0 ? null : new JsonObject
    {
        ["min"] = s.Min,
        ["median"] = s.Median,
        ["max"] = s.Max,
        ["count"] = s.Count,
    };
}
