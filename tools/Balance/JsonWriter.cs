/*
 * Turns a balance report into one indented JSON string: the settings and thresholds at the root,
 * then an entry for each layout, then the facts of the run. Write takes the layouts in the
 * report's order and gives each its fixed properties before handing it to Figures. Figures fills
 * the layout's own entry and, when skills were played, a nested entry for each skill, so both
 * levels share the same keys. Spread shapes the min, median and max groups. The caller gets the
 * text back and decides where it goes.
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
            var layout = new JsonObject
            {
                ["layout"] = l.Layout,
                ["theme"] = l.Theme.ToString().ToLowerInvariant(),
                ["reachedByStageRules"] = l.Reached,
                ["men"] = l.Men,
                ["pickupsOnOffer"] = l.PickupsOnOffer,
                ["saws"] = l.Saws,
            };
            // The figures go straight into the layout's object, so the returned reference is not
            // needed here.
            Figures(layout, l);
            if (l.BySkill != null)
            {
                var bySkill = new JsonObject();
                // Each skill needs a new object, because a JsonNode can have one parent only and
                // adding it to a second throws.
                foreach ((string skill, LayoutSummary at) in l.BySkill) bySkill[skill] = Figures(new JsonObject(), at);
                layout["bySkill"] = bySkill;
            }
            layouts.Add(layout);
        }
        var root = new JsonObject();
        // Without skills the key is left out, not written as null or an empty array, so a reader
        // must test for its presence.
        if (report.Skills != null) root["skills"] = new JsonArray(report.Skills.Select(s => (JsonNode?)s).ToArray());
        root["seeds"] = report.Seeds;
        root["tableLength"] = report.TableLength;
        root["unreachedByStageRules"] = new JsonArray(report.Unreached.Select(u => (JsonNode?)u).ToArray());
        root["hardClearRate"] = BalanceReport.HardClearRate;
        root["easyFactor"] = BalanceReport.EasyFactor;
        root["layouts"] = layouts;
        root["run"] = new JsonObject
        {
            ["jobs"] = report.Run.Jobs,
            ["processes"] = report.Run.Processes,
            ["wallSeconds"] = Math.Round(report.Run.WallSeconds, 1),
            ["exceptions"] = report.Run.Exceptions,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>A layout's figures at one skill (or over all its runs), written into <paramref name="into"/>.</summary>
    static JsonObject Figures(JsonObject into, LayoutSummary l)
    {
        var rivals = new JsonArray();
        foreach (RivalSummary r in l.Rivals)
            rivals.Add(new JsonObject { ["strength"] = r.Strength, ["menBefore"] = r.MenBefore, ["met"] = r.Met, ["crowd"] = Spread(r.Crowd) });
        var runs = new JsonArray();
        foreach (LevelRun run in l.Levels)
        {
            var entry = new JsonObject
            {
                ["seed"] = run.Seed,
                ["result"] = run.Cleared ? "clear" : "lose",
                ["crowd"] = run.Crowd,
                ["rivalCrowds"] = new JsonArray(run.RivalCrowds.Select(c => (JsonNode?)c).ToArray()),
                ["cuts"] = run.Cuts,
                ["pickups"] = run.Pickups,
                ["gameSeconds"] = run.GameSeconds,
            };
            // Written only when true: a missing key means false, and the layout's count below is
            // likewise left out at 0.
            if (run.Helped) entry["helped"] = true;
            run.Hits.Into(entry);
            runs.Add(entry);
        }
        into["rivals"] = rivals;
        into["runs"] = l.Runs;
        into["clears"] = l.Clears;
        // Three decimals, with exact halves going to the even digit: 0.0625 is written as 0.062.
        into["clearRate"] = Math.Round(l.ClearRate, 3);
        if (l.Helped > 0) into["helped"] = l.Helped;
        into["finalCrowd"] = Spread(l.FinalCrowd);
        into["cuts"] = Spread(l.Cuts);
        into["pickups"] = Spread(l.Pickups);
        into["gameSeconds"] = Spread(l.GameSeconds);
        HazardHits hits = l.Hits;
        into["phones"] = hits.Phones;
        into["phoneMen"] = hits.PhoneMen;
        into["gums"] = hits.Gums;
        into["gumCuts"] = hits.GumCuts;
        into["lostToPhones"] = l.LostToPhones;
        into["lostCutInGum"] = l.LostCutInGum;
        // A value not named here, Fair included, comes out as "fair", so a new flag needs its own
        // arm.
        into["flag"] = l.Flag switch { LayoutFlag.TooHard => "tooHard", LayoutFlag.TooEasy => "tooEasy", LayoutFlag.NoRival => "noRival", _ => "fair" };
        into["levels"] = runs;
        return into;
    }

    /// <summary>
    /// An empty spread keeps its key with the value null, as in "finalCrowd": null, so that it
    /// can't be read as real zeros.
    /// </summary>
    static JsonObject? Spread(Spread s) => s.Count == 0 ? null : new JsonObject
    {
        ["min"] = s.Min,
        ["median"] = s.Median,
        ["max"] = s.Max,
        ["count"] = s.Count,
    };
}
