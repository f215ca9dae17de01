/*
 * Renders a balance report as the Markdown page a designer reads. Write puts down the explanations
 * and the lists of flagged and unreached layouts, which both forms of the page share, and then
 * branches. Without skills it writes one plain table itself; with skills it hands over to BySkill,
 * which adds the skill descriptions, the section from Curve and a wider table. Both paths end with
 * RunLine. Everything is appended to one StringBuilder in reading order, so the order of the calls
 * is the order of the page, and each row must append its cells in the order of its header.
 */
using System.Globalization;
using System.Text;

namespace TressRun.Balance;

/// <summary>balance.md: the designer's table, one row a layout, with the flagged levels listed first.</summary>
public static class MarkdownWriter
{
    /// <summary>
    /// Passed to the number formatting so that a median of 12.5 keeps its point on a machine whose
    /// culture writes 12,5.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Write(BalanceReport report)
    {
        var sb = new StringBuilder();
        sb.Append("# Level balance\n\n");
        sb.Append(Inv, $"Each layout played by the built-in player with {report.Seeds} seed{(report.Seeds == 1 ? "" : "s")} (1 to {report.Seeds}), headless, ");
        sb.Append("layout N opened at stage value N (its own theme). Only the first attempt at a layout counts.\n\n");
        sb.Append("Flags: **too hard** = cleared in under 80 % of the runs; **too easy** = every crowd at every rival was at least twice her strength; ");
        sb.Append("**no rival** = the level cannot be lost.\n\n");
        // These lists come before the branch on skills, so both forms of the page open with them.
        Flagged(sb, report, LayoutFlag.TooHard, "Too hard");
        Flagged(sb, report, LayoutFlag.TooEasy, "Too easy");
        sb.Append(Inv, $"Never opened by the stage rules (marked *): {(report.Unreached.Count == 0 ? "none" : string.Join(", ", report.Unreached))} of {report.TableLength} layouts. ");
        sb.Append("A beach or club stage value from 26 on opens the layout 25 places earlier, so these layouts are played only here.\n\n");
        sb.Append("Crowds are min / median / max over the runs; the crowd at a rival counts the runs that met her (a loss at the first rival never meets the second); ");
        sb.Append("the final crowd counts cleared runs. Men before a rival: waiting men placed before her on the track (a beaten rival's men join too).\n\n");
        // BySkill writes its own table and closing run line, so returning here loses nothing;
        // going on would add the plain table after it.
        if (report.Skills != null)
        {
            BySkill(sb, report);
            return sb.ToString();
        }
        sb.Append("| layout | theme | rivals (strength) | men before each rival | clears | crowd at each rival | final crowd | hair cuts | pickups | game s | flag |\n");
        sb.Append("| ---: | --- | --- | --- | ---: | --- | --- | --- | --- | --- | --- |\n");
        foreach (LayoutSummary l in report.Layouts)
        {
            string rivals = l.Rivals.Count == 0 ? "none" : string.Join(", ", l.Rivals.Select(r => r.Strength.ToString(Inv)));
            string before = l.Rivals.Count == 0 ? "-" : string.Join(", ", l.Rivals.Select(r => r.MenBefore.ToString(Inv)));
            // One part for each rival, split by semicolons because a part holds several numbers. A
            // rival met in 2 of 3 runs reads "12 / 15 / 18 (2 met)"; the count is dropped when
            // every run met her, and "not met" stands in when none did.
            string atRivals = l.Rivals.Count == 0 ? "-" : string.Join("; ", l.Rivals.Select(r => r.Met == 0 ? "not met" : Triple(r.Crowd) + (r.Met < l.Runs ? string.Create(Inv, $" ({r.Met} met)") : "")));
            sb.Append(Inv, $"| {l.Layout}{(l.Reached ? "" : " *")} | {l.Theme.ToString().ToLowerInvariant()} | {rivals} | {before} | {l.Clears}/{l.Runs} | {atRivals} | ");
            sb.Append(l.FinalCrowd.Count == 0 ? "-" : Triple(l.FinalCrowd));
            // Seconds use "0.0" to keep one decimal throughout (41 gives "41.0"), while the counts
            // use the default, which drops a zero decimal.
            sb.Append(" | ").Append(Triple(l.Cuts)).Append(" | ").Append(Triple(l.Pickups)).Append(" | ").Append(Triple(l.GameSeconds, "0.0"));
            sb.Append(" | ").Append(FlagText(l.Flag)).Append(" |\n");
        }
        RunLine(sb, report);
        return sb.ToString();
    }

    /// <summary>
    /// The text starts with a newline because the last table row has already ended its own line:
    /// the blank line this makes closes the table, and without it Markdown would take the sentence
    /// for another row.
    /// </summary>
    static void RunLine(StringBuilder sb, BalanceReport report)
    {
        RunFacts run = report.Run;
        // With skills, a layout counts the runs of all its skills together: two skills of 5 runs
        // each add 10. Without them, BySkill is null and the layout's own Runs is taken.
        sb.Append(Inv, $"\n{report.Layouts.Sum(l => l.BySkill?.Values.Sum(s => s.Runs) ?? l.Runs)} levels in {run.Processes} game processes, {run.Jobs} at a time, {run.WallSeconds:0.0} s of wall time; exceptions caught by the game: {run.Exceptions}.\n");
    }

    /// <summary>The table by skill: the clears, the crowd at each rival, the cuts and the flag, a column of each for every skill.</summary>
    static void BySkill(StringBuilder sb, BalanceReport report)
    {
        // Callers must have checked that Skills is not null. The table below also needs each
        // layout to have a BySkill entry under each of these exact strings, as a missing one
        // throws.
        IReadOnlyList<string> skills = report.Skills!;
        sb.Append("Played by skill (`autoplay.skill`); the built-in player's figures, fixed before the levels were designed to them:\n\n");
        // The wording comes from the game's own PlayerSkill, built from the parsed number, so it
        // follows changes to that class without an edit here.
        foreach (string skill in skills)
            sb.Append(Inv, $"- **{skill}**: {new TressRun.Game.Autoplay.PlayerSkill((float)BalanceReport.ParseSkill(skill)).Describe()}\n");
        sb.Append("\nA loss makes the player retry; after three losses in a row the level starts with an extra shampoo. Only the first attempt counts; ");
        sb.Append("\"helped\" counts the runs whose retries earned the extra shampoo (as far as the game process played on).\n");
        sb.Append(Inv, $"\nThe flag **too hard** is judged at skill {BalanceReport.TopSkill(skills)} alone (a level its best player cannot win); how often the others lose is the curve's business (below).\n\n");
        // Adds its own heading and ends with a blank line, or adds nothing when there are no
        // levels, so the next heading fits in either case.
        Curve.Write(sb, report);
        sb.Append("## By layout\n\n");
        sb.Append("Phones, gum: the phones she ran into over the runs and the men they took (\"lost to them\": lost runs whose fight lost the men taken would have won), ");
        sb.Append("and the gum she stuck in with the saw cuts she took while stuck (\"lost\": lost runs with such a cut).\n\n");
        sb.Append("| layout | theme | set pieces | rivals (strength) | men before each rival |");
        foreach (string s in skills) sb.Append(Inv, $" clears at {s} |");
        foreach (string s in skills) sb.Append(Inv, $" crowd at each rival at {s} |");
        foreach (string s in skills) sb.Append(Inv, $" cuts at {s} |");
        foreach (string s in skills) sb.Append(Inv, $" phones, gum at {s} |");
        sb.Append(" flag |\n| ---: | --- | --- | --- | --- |");
        // Four groups of columns, one column a skill in each; only the first group, the clears, is
        // right-aligned. With 3 skills that makes 12 cells, the first 3 of them right-aligned, and
        // 18 columns with the five before and the flag after. A new group needs the factor 4, the
        // header and the rows changed together.
        for (int i = 0; i < skills.Count * 4; i++) sb.Append(i < skills.Count ? " ---: |" : " --- |");
        sb.Append(" --- |\n");
        foreach (LayoutSummary l in report.Layouts)
        {
            // The table is indexed by layout number. A layout past its end has no facts, and its
            // set pieces show as "-" instead of the lookup throwing.
            LayoutFacts? facts = l.Layout < report.Table.Count ? report.Table[l.Layout] : null;
            string pieces = facts == null || facts.SetPieces.Count == 0 ? "-" : string.Join(", ", facts.SetPieces);
            string rivals = l.Rivals.Count == 0 ? "none" : string.Join(", ", l.Rivals.Select(r => r.Strength.ToString(Inv)));
            string before = l.Rivals.Count == 0 ? "-" : string.Join(", ", l.Rivals.Select(r => r.MenBefore.ToString(Inv)));
            sb.Append(Inv, $"| {l.Layout}{(l.Reached ? "" : " *")} | {l.Theme.ToString().ToLowerInvariant()} | {pieces} | {rivals} | {before} |");
            // One loop for each group, not one loop over the skills, because the header lists all
            // the clears first, then all the crowds, the cuts and the hazards.
            foreach (string s in skills)
            {
                LayoutSummary at = l.BySkill![s];
                sb.Append(Inv, $" {at.Clears}/{at.Runs}{(at.Helped > 0 ? $" ({at.Helped} helped)" : "")} |");
            }
            foreach (string s in skills)
            {
                LayoutSummary at = l.BySkill![s];
                sb.Append(' ').Append(at.Rivals.Count == 0 ? "-" : string.Join("; ", at.Rivals.Select(r => r.Met == 0 ? "not met" : Triple(r.Crowd) + (r.Met < at.Runs ? string.Create(Inv, $" ({r.Met} met)") : "")))).Append(" |");
            }
            foreach (string s in skills) sb.Append(' ').Append(Triple(l.BySkill![s].Cuts)).Append(" |");
            foreach (string s in skills) sb.Append(' ').Append(Hazards(l.BySkill![s])).Append(" |");
            // Having no rival belongs to the layout, so it is written once without a skill.
            // Otherwise each skill whose flag is not Fair gets its own entry, such as "**too
            // easy** at 1", and the cell stays empty when all are fair.
            var flags = l.Flag == LayoutFlag.NoRival ? [FlagText(LayoutFlag.NoRival)]
                : skills.Select(s => (s, f: l.BySkill![s].Flag)).Where(x => x.f != LayoutFlag.Fair).Select(x => $"{FlagText(x.f)} at {x.s}").ToList();
            sb.Append(' ').Append(string.Join(", ", flags)).Append(" |\n");
        }
        RunLine(sb, report);
    }

    /// <summary>
    /// A layout's phone and gum hits over its runs at one skill: "4 phones (11 men; 1 lost to them), 2 gum (1 cut in it)",
    /// or "-" when neither was hit.
    /// </summary>
    static string Hazards(LayoutSummary l)
    {
        // The phones and the gum are judged separately, and the losses are mentioned only above 0:
        // no phones and 2 pieces of gum without a cut give "2 gum (0 cut in it)".
        HazardHits h = l.Hits;
        var parts = new List<string>();
        if (h.Phones > 0) parts.Add(string.Create(Inv, $"{h.Phones} phone{(h.Phones == 1 ? "" : "s")} ({h.PhoneMen} men{(l.LostToPhones > 0 ? $"; {l.LostToPhones} lost to them" : "")})"));
        if (h.Gums > 0) parts.Add(string.Create(Inv, $"{h.Gums} gum ({h.GumCuts} cut in it{(l.LostCutInGum > 0 ? $"; {l.LostCutInGum} lost" : "")})"));
        return parts.Count == 0 ? "-" : string.Join(", ", parts);
    }

    static void Flagged(StringBuilder sb, BalanceReport report, LayoutFlag flag, string title) =>
        sb.Append(Inv, $"{title}: {report.Flagged(flag)}.\n\n");

    /// <summary>
    /// Fair falls to the default and gives an empty string, which leaves the flag cell of the plain
    /// table blank. Only the two flags about difficulty are bold.
    /// </summary>
    public static string FlagText(LayoutFlag flag) => flag switch
    {
        LayoutFlag.TooHard => "**too hard**",
        LayoutFlag.TooEasy => "**too easy**",
        LayoutFlag.NoRival => "no rival",
        _ => "",
    };

    /// <summary>
    /// Min, median and max in one cell, or "-" for an empty spread, whose numbers would mean
    /// nothing. With the default format, 12, 12.5 and 14 give "12 / 12.5 / 14".
    /// </summary>
    static string Triple(Spread s, string format = "0.#") =>
        s.Count == 0 ? "-" : $"{s.Min.ToString(format, Inv)} / {s.Median.ToString(format, Inv)} / {s.Max.ToString(format, Inv)}";
}
