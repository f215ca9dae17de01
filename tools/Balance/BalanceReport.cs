using TressRun.Game.Flow;

namespace TressRun.Balance;

/// <summary>Smallest, median and largest of a set of figures (all zero for an empty set, with <see cref="Count"/> 0).</summary>
public readonly record struct Spread(double Min, double Median, double Max, int Count)
{
    public static Spread Of(IEnumerable<double> values)
    {
        double[] v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return new Spread(0, 0, 0, 0);
        double median = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        return new Spread(v[0], median, v[^1], v.Length);
    }

    public static Spread Of(IEnumerable<int> values) => Of(values.Select(x => (double)x));
}

public enum LayoutFlag
{
    /// <summary>Neither too hard nor too easy.</summary>
    Fair,
    /// <summary>Cleared in under 80 % of the runs (judged for the expert only when the tool plays by skill).</summary>
    TooHard,
    /// <summary>Every crowd at every rival was at least twice her strength.</summary>
    TooEasy,
    /// <summary>No rival: the level cannot be lost.</summary>
    NoRival,
}

/// <summary>The figures at one rival over the runs that met her.</summary>
public sealed record RivalSummary(int Strength, int MenBefore, Spread Crowd, int Met);

/// <summary>
/// One layout's row of the report. Played by skill, its figures are those of the most skilled
/// player listed, and <see cref="BySkill"/> holds the same figures for every skill, keyed as written.
/// </summary>
public sealed record LayoutSummary(
    int Layout, StageTheme Theme, bool Reached, int Men, int PickupsOnOffer, int Saws,
    IReadOnlyList<RivalSummary> Rivals, int Runs, int Clears, Spread FinalCrowd, Spread Cuts, Spread Pickups, Spread GameSeconds,
    LayoutFlag Flag, IReadOnlyList<LevelRun> Levels)
{
    public double ClearRate => Runs == 0 ? 0 : (double)Clears / Runs;

    /// <summary>The figures at each skill, keyed by the skill as written ("0.3"); null when not played by skill.</summary>
    public IReadOnlyDictionary<string, LayoutSummary>? BySkill { get; init; }

    /// <summary>Phone hits, men the phones took, gum hits and saw cuts taken stuck in gum, over all the runs.</summary>
    public HazardHits Hits => new(Levels.Sum(l => l.Hits.Phones), Levels.Sum(l => l.Hits.PhoneMen), Levels.Sum(l => l.Hits.Gums), Levels.Sum(l => l.Hits.GumCuts));

    /// <summary>
    /// Lost runs the phones decided: the men the phones took would have won the fight she lost
    /// (her crowd there plus the men taken reach the rival's strength).
    /// </summary>
    public int LostToPhones => Levels.Count(l => LostToPhone(l, Rivals));

    /// <summary>Lost runs in which a saw cut her while she stood stuck in gum.</summary>
    public int LostCutInGum => Levels.Count(l => !l.Cleared && l.Hits.GumCuts > 0);

    /// <summary>Whether <paramref name="run"/> lost a fight that the men its phones took would have won.</summary>
    public static bool LostToPhone(LevelRun run, IReadOnlyList<RivalSummary> rivals)
    {
        if (run.Cleared || run.Hits.PhoneMen == 0 || run.RivalCrowds.Count == 0) return false;
        int lost = run.RivalCrowds.Count - 1;
        if (lost >= rivals.Count) return false;
        return run.RivalCrowds[lost] + run.Hits.PhoneMen >= rivals[lost].Strength;
    }

    /// <summary>Runs whose retries, after losses in a row, earned the extra shampoo.</summary>
    public int Helped => Levels.Count(l => l.Helped);
}

/// <summary>How the figures were made: parallel processes, wall time, exceptions the game caught.</summary>
public sealed record RunFacts(int Jobs, int Processes, double WallSeconds, int Exceptions);

/// <summary>The whole report: one summary per layout played, and the layouts the stage rules never open.</summary>
public sealed record BalanceReport(int Seeds, int TableLength, IReadOnlyList<int> Unreached, IReadOnlyList<LayoutSummary> Layouts, RunFacts Run)
{
    /// <summary>The skills played, as written on the command line, in its order; null when the tool was given none.</summary>
    public IReadOnlyList<string>? Skills { get; init; }

    /// <summary>The facts of every layout of the table (for the curve in play order and the set pieces).</summary>
    public IReadOnlyList<LayoutFacts> Table { get; init; } = [];

    /// <summary>The skill listed that plays best (the largest value), whose figures stand in a layout's own row.</summary>
    public static string TopSkill(IReadOnlyList<string> skills) => skills.OrderByDescending(ParseSkill).First();

    /// <summary>A skill as written, as a number (an unreadable one as 1).</summary>
    public static double ParseSkill(string skill) =>
        double.TryParse(skill, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : 1;

    /// <summary>A clear rate below this is too hard.</summary>
    public const double HardClearRate = 0.8;
    /// <summary>A crowd of at least this many times a rival's strength at every rival, in every run, is too easy.</summary>
    public const int EasyFactor = 2;

    /// <summary>The layouts with <paramref name="flag"/>, as "3, 17", or "none".</summary>
    public string Flagged(LayoutFlag flag)
    {
        var list = Layouts.Where(l => l.Flag == flag).Select(l => l.Layout.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        return list.Count == 0 ? "none" : string.Join(", ", list);
    }

    public static BalanceReport Build(LayoutFacts[] table, int first, int last, int seeds, IReadOnlyList<LevelRun> runs, RunFacts run, IReadOnlyList<string>? skills = null)
    {
        var layouts = new List<LayoutSummary>();
        for (int i = first; i <= last; i++)
        {
            LayoutFacts facts = table[i];
            List<LevelRun> mine = runs.Where(r => r.Layout == i).OrderBy(r => r.Seed).ToList();
            if (skills == null)
            {
                layouts.Add(Summarize(facts, mine, null));
                continue;
            }
            var bySkill = new Dictionary<string, LayoutSummary>();
            foreach (string skill in skills) bySkill[skill] = Summarize(facts, mine.Where(r => r.Skill == skill).ToList(), skill);
            layouts.Add(bySkill[TopSkill(skills)] with { BySkill = bySkill });
        }
        return new BalanceReport(seeds, table.Length, StageRules.UnreachedLayouts(table.Length), layouts, run) { Skills = skills, Table = table };
    }

    static LayoutSummary Summarize(LayoutFacts facts, List<LevelRun> mine, string? skill)
    {
        var rivals = new List<RivalSummary>();
        for (int r = 0; r < facts.Rivals.Count; r++)
        {
            var met = mine.Where(m => m.RivalCrowds.Count > r).Select(m => m.RivalCrowds[r]).ToList();
            rivals.Add(new RivalSummary(facts.Rivals[r].Strength, facts.Rivals[r].MenBefore, Spread.Of(met), met.Count));
        }
        int clears = mine.Count(m => m.Cleared);
        return new LayoutSummary(facts.Layout, facts.Theme, facts.Reached, facts.Men, facts.Pickups, facts.Saws, rivals, mine.Count, clears,
            Spread.Of(mine.Where(m => m.Cleared).Select(m => m.Crowd)),
            Spread.Of(mine.Select(m => m.Cuts)), Spread.Of(mine.Select(m => m.Pickups)), Spread.Of(mine.Select(m => m.GameSeconds)),
            FlagOf(facts, mine, skill), mine);
    }

    /// <summary>
    /// Too hard below an 80 % clear rate; too easy when every run met every rival with twice her
    /// strength or more. Played by skill, "too hard" is judged for the expert (skill 1) alone: for
    /// her it means a level that cannot be won; how often a lesser player loses is the curve's business.
    /// </summary>
    public static LayoutFlag FlagOf(LayoutFacts facts, IReadOnlyList<LevelRun> runs, string? skill = null)
    {
        if (facts.Rivals.Count == 0) return LayoutFlag.NoRival;
        if (runs.Count == 0) return LayoutFlag.Fair;
        bool judgedHard = skill == null || ParseSkill(skill) >= 1;
        if (judgedHard && runs.Count(r => r.Cleared) < HardClearRate * runs.Count) return LayoutFlag.TooHard;
        bool easy = runs.All(r => r.RivalCrowds.Count >= facts.Rivals.Count
            && facts.Rivals.Select((rival, i) => r.RivalCrowds[i] >= EasyFactor * rival.Strength).All(x => x));
        return easy ? LayoutFlag.TooEasy : LayoutFlag.Fair;
    }
}
