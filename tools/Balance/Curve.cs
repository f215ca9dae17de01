using System.Globalization;
using System.Text;
using TressRun.Game.Flow;

namespace TressRun.Balance;

/// <summary>One level in play order: the layout the stage rules open for it and its figures.</summary>
public sealed record CurveLevel(int Level, int Layout, bool FirstPlay, int Strongest, int Decisions, IReadOnlyDictionary<string, double> ClearRate);

/// <summary>
/// The difficulty curve as a player meets it: level 1 to the table's length in the order the stage
/// rules open the layouts (beach and club stage values from 26 on replay the layout 25 places
/// earlier), with the clear rate of each skill played; and the figures the levels are designed to:
/// the expert wins every level, the novice the first three, the average player meets hard levels
/// each followed by relief, rivals grow with the level, and the decisions grow along the table.
/// </summary>
public static class Curve
{
    /// <summary>Clear rate at or below which a level is hard for the average player.</summary>
    public const double Hard = 0.6;
    /// <summary>Clear rate at or above which a level is relief.</summary>
    public const double Relief = 0.8;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The levels whose layouts the report played, in play order.</summary>
    public static List<CurveLevel> Levels(BalanceReport report)
    {
        var byLayout = report.Layouts.ToDictionary(l => l.Layout);
        var seen = new HashSet<int>();
        var levels = new List<CurveLevel>();
        for (int stage = 0; stage < report.TableLength; stage++)
        {
            int layout = StageRules.LayoutIndexOf(stage);
            bool first = seen.Add(layout);
            if (!byLayout.TryGetValue(layout, out LayoutSummary? l)) continue;
            var rates = new Dictionary<string, double>();
            if (l.BySkill != null)
                foreach ((string skill, LayoutSummary at) in l.BySkill) rates[skill] = at.ClearRate;
            else
                rates[""] = l.ClearRate;
            LayoutFacts? facts = layout < report.Table.Count ? report.Table[layout] : null;
            int strongest = l.Rivals.Count == 0 ? 0 : l.Rivals.Max(r => r.Strength);
            levels.Add(new CurveLevel(stage + 1, layout, first, strongest, facts?.Decisions ?? 0, rates));
        }
        return levels;
    }

    /// <summary>The skill written in the report whose value is <paramref name="value"/>, or null.</summary>
    static string? SkillOf(BalanceReport report, double value) =>
        report.Skills?.FirstOrDefault(s => Math.Abs(BalanceReport.ParseSkill(s) - value) < 1e-6);

    /// <summary>The curve's section of balance.md: the figures first, then a row a level.</summary>
    public static void Write(StringBuilder sb, BalanceReport report)
    {
        List<CurveLevel> levels = Levels(report);
        if (levels.Count == 0) return;
        sb.Append("## The curve in play order\n\n");
        foreach (string line in Figures(report, levels)) sb.Append("- ").Append(line).Append('\n');
        sb.Append('\n');
        IReadOnlyList<string> skills = report.Skills ?? [""];
        sb.Append("| level | layout | strongest rival | decisions |");
        foreach (string s in skills) sb.Append(s.Length == 0 ? " clears |" : $" clears at {s} |");
        sb.Append('\n').Append("| ---: | ---: | ---: | ---: |");
        foreach (string _ in skills) sb.Append(" ---: |");
        sb.Append('\n');
        foreach (CurveLevel l in levels)
        {
            sb.Append(Inv, $"| {l.Level} | {l.Layout}{(l.FirstPlay ? "" : " (again)")} | {(l.Strongest == 0 ? "-" : l.Strongest.ToString(Inv))} | {l.Decisions} |");
            foreach (string s in skills) sb.Append(' ').Append(Percent(l.ClearRate.GetValueOrDefault(s))).Append(" |");
            sb.Append('\n');
        }
        sb.Append('\n');
    }

    static string Percent(double rate) => (rate * 100).ToString("0", Inv) + " %";

    /// <summary>The design figures of the curve, one line each; those whose skill was not played are left out.</summary>
    public static List<string> Figures(BalanceReport report, List<CurveLevel> levels)
    {
        var lines = new List<string>();
        if (SkillOf(report, 1) is string expert)
        {
            var played = levels.Where(l => l.FirstPlay).ToList();
            double low = played.Min(l => l.ClearRate[expert]);
            var under = played.Where(l => l.ClearRate[expert] < Relief).Select(l => l.Layout.ToString(Inv)).ToList();
            lines.Add($"Expert ({expert}): lowest clear rate of a layout played {Percent(low)}; under 80 %: {(under.Count == 0 ? "none" : "layouts " + string.Join(", ", under))}.");
        }
        if (SkillOf(report, 0.3) is string novice)
        {
            var first = levels.Where(l => l.Level <= 3).ToList();
            lines.Add($"Novice ({novice}): levels 1-3 cleared {string.Join(", ", first.Select(l => Percent(l.ClearRate[novice])))}.");
        }
        if (SkillOf(report, 0.6) is string average)
        {
            var body = levels.Where(l => l.Level >= 4).ToList();
            if (body.Count > 0)
            {
                double mean = body.Average(l => l.ClearRate[average]);
                int hard = 0, relieved = 0, run = 0, longest = 0;
                for (int i = 0; i < body.Count; i++)
                {
                    double rate = body[i].ClearRate[average];
                    if (rate <= Hard)
                    {
                        hard++;
                        if (i + 1 < body.Count && body[i + 1].ClearRate[average] >= Relief) relieved++;
                    }
                    run = rate >= 1 ? run + 1 : 0;
                    longest = Math.Max(longest, run);
                }
                var hardLevels = body.Where(l => l.ClearRate[average] <= Hard).Select(l => l.Level.ToString(Inv)).ToList();
                lines.Add(string.Create(Inv, $"Average ({average}): levels {body[0].Level}-{body[^1].Level} cleared {Percent(mean)} of their runs; hard levels (<= 60 %): {hard} ({(hardLevels.Count == 0 ? "none" : string.Join(", ", hardLevels))}), {relieved} of them followed by relief (>= 80 %); longest row of levels every run clears: {longest}."));
            }
        }
        var rivals = levels.Where(l => l.Strongest > 0).ToList();
        if (rivals.Count > 1)
        {
            double rho = Spearman(rivals.Select(l => (double)l.Level).ToList(), rivals.Select(l => (double)l.Strongest).ToList());
            lines.Add(string.Create(Inv, $"Rivals: {rivals.Select(l => l.Strongest).Distinct().Count()} different strengths of a level's strongest rival, {rivals.Min(l => l.Strongest)} to {rivals.Max(l => l.Strongest)}; Spearman's rank correlation with the level {rho:0.00}."));
        }
        var early = levels.Where(l => l.FirstPlay && l.Layout is >= 3 and <= 5).ToList();
        var late = levels.Where(l => l.FirstPlay).TakeLast(5).ToList();
        if (early.Count > 0 && late.Count > 0)
        {
            double n = early.Average(l => l.Decisions), m = late.Average(l => l.Decisions);
            lines.Add(string.Create(Inv, $"Decisions (men groups, shampoo, saws, phones and gum on her road): {n:0.#} a level in layouts 3-5, {m:0.#} in the last five layouts played ({string.Join(", ", late.Select(l => l.Layout))}), {m / n:0.00} times as many."));
        }
        return lines;
    }

    /// <summary>Spearman's rank correlation (ties take their mean rank); 0 when either list is constant.</summary>
    public static double Spearman(IReadOnlyList<double> x, IReadOnlyList<double> y)
    {
        double[] rx = Ranks(x), ry = Ranks(y);
        double mx = rx.Average(), my = ry.Average();
        double sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < rx.Length; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    static double[] Ranks(IReadOnlyList<double> v)
    {
        int[] order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Count];
        for (int i = 0; i < order.Length;)
        {
            int j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]]) j++;
            double mean = (i + j) / 2.0 + 1;
            for (int k = i; k <= j; k++) ranks[order[k]] = mean;
            i = j + 1;
        }
        return ranks;
    }
}
