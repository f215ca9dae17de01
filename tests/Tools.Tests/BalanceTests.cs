/*
 * Checks the balance tool from its command line to the files it writes. Two tests play real sweeps
 * through Program.Run into a new temporary folder, read the results back and delete the folder in
 * a finally block. The others hand made-up data straight to the parts that read, judge and parse,
 * so that each rule can be tried at its limits without playing a level. Run builds the level runs
 * for the tests of the flags.
 */
using System.Text.Json.Nodes;
using TressRun.Balance;
using TressRun.Game.Flow;

namespace TressRun.Tools.Tests;

public sealed class BalanceTests
{
    [Fact]
    public void Two_layouts_with_one_seed_write_a_table_a_json_file_and_a_png()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tressrun-balance-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 27 is a layout the stage rules never open: the tool plays it all the same.
            var console = new StringWriter();
            // The tool writes to this writer instead of the console, so a failed check can show
            // its output as the message.
            int exit = TressRun.Balance.Program.Run(new BalanceOptions(dir, Seeds: 1, Jobs: 2, First: 26, Last: 27), console);
            Assert.True(exit == 0, console.ToString());

            string md = File.ReadAllText(Path.Combine(dir, "balance.md"));
            Assert.Contains("| layout | theme | rivals (strength) | men before each rival | clears |", md);
            // The rivals' strengths as the layouts set them.
            LayoutFacts[] table = LayoutFacts.LoadTable();
            Assert.Contains($"| 26 | normal | {string.Join(", ", table[26].Rivals.Select(r => r.Strength))} |", md);
            // The star goes with the list of unreached layouts checked below, which holds 27 but
            // not 26.
            Assert.Contains($"| 27 * | beach | {string.Join(", ", table[27].Rivals.Select(r => r.Strength))} |", md);
            // Makes sure that the row above tests the joining of more than one strength.
            Assert.Equal(2, table[27].Rivals.Count);

            JsonNode json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "balance.json")))!;
            // The list covers the whole table and not just the two layouts played, so a change to
            // the stage rules or the layouts can alter it.
            Assert.Equal([27, 29, 32, 34, 37, 39], json["unreachedByStageRules"]!.AsArray().Select(n => n!.GetValue<int>()));
            JsonArray layouts = json["layouts"]!.AsArray();
            Assert.Equal([26, 27], layouts.Select(l => l!["layout"]!.GetValue<int>()));
            foreach (JsonNode? l in layouts)
            {
                // One seed and no list of skills give each layout exactly one run.
                JsonNode run = Assert.Single(l!["levels"]!.AsArray())!;
                int rivals = l["rivals"]!.AsArray().Count;
                // The game's report carries the crowd at each rival met and the pickups taken.
                int met = run["rivalCrowds"]!.AsArray().Count;
                // A cleared run must have met each rival. A lost one may have ended at any of
                // them, so one is enough.
                Assert.True(run["result"]!.GetValue<string>() == "clear" ? met == rivals : met >= 1, $"layout {l["layout"]}: {met} of {rivals} rivals met");
                Assert.True(run["pickups"]!.GetValue<int>() > 0, $"layout {l["layout"]}: no pickup taken");
                Assert.InRange(run["gameSeconds"]!.GetValue<double>(), 10, 120);
            }

            byte[] png = File.ReadAllBytes(Path.Combine(dir, "balance.png"));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // A PNG has a signature of 8 bytes, then the IHDR chunk with 4 bytes of length and 4
            // of type. The width is therefore at byte 16 and the height at byte 20, both
            // big-endian.
            int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
            Assert.True(width >= 800 && height >= 800, $"{width} x {height}");
        }
        finally
        {
            // A folder that was never made raises DirectoryNotFoundException, which is an
            // IOException. Catching it keeps the clean-up from hiding the failure that ended the
            // test.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Builds a run from its outcome and the crowds at the rivals met. The crowd it ends with is
    /// the last one listed, 36 for Run(true, 20, 36), or 0 when none is listed, since [^1] would
    /// throw on an empty array. The other figures are the same in each run.
    /// </summary>
    static LevelRun Run(bool cleared, params int[] rivalCrowds) => new(5, 1, cleared, rivalCrowds.Length == 0 ? 0 : rivalCrowds[^1], rivalCrowds, 0, 0, 30);

    /// <summary>
    /// The rivals' strengths, the runs and the flag expected. Clear rate comes before margin: in
    /// the second case the clears have 12 against 6, twice her strength, but 3 of 5 is too few.
    /// With strengths 6 and 18 the limits are 12 and 36, so a single 35 at the second rival is
    /// enough to make the layout fair.
    /// </summary>
    public static TheoryData<int[], LevelRun[], LayoutFlag> FlagCases => new()
    {
        // 4 of 5 is the least clear rate that is not too hard.
        { [6], [Run(true, 7), Run(true, 7), Run(true, 7), Run(true, 7), Run(false, 5)], LayoutFlag.Fair },
        { [6], [Run(true, 12), Run(true, 12), Run(true, 12), Run(false, 5), Run(false, 5)], LayoutFlag.TooHard },
        // Twice her strength in every run at every rival is too easy; one run short of it is not.
        { [6], [Run(true, 12), Run(true, 13)], LayoutFlag.TooEasy },
        { [6], [Run(true, 12), Run(true, 11)], LayoutFlag.Fair },
        { [6, 18], [Run(true, 20, 36), Run(true, 30, 42)], LayoutFlag.TooEasy },
        { [6, 18], [Run(true, 20, 35), Run(true, 30, 42)], LayoutFlag.Fair },
        // A loss before the second rival never met her: not too easy, however big the first margin.
        { [6, 18], [Run(true, 20, 36), Run(true, 30, 42), Run(true, 30, 42), Run(true, 30, 42), Run(false, 12, 17)], LayoutFlag.Fair },
        { [], [Run(true), Run(true)], LayoutFlag.NoRival },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void Levels_are_flagged_by_clear_rate_and_margin_at_every_rival(int[] strengths, LevelRun[] runs, LayoutFlag flag)
    {
        // Only the strengths differ between cases, so the flag can depend on nothing else in the
        // facts.
        var facts = new LayoutFacts(5, StageTheme.Normal, true, strengths.Select(s => new RivalFacts(s, 30)).ToList(), 30, 5, 2);
        Assert.Equal(flag, BalanceReport.FlagOf(facts, runs));
    }

    [Fact]
    public void Only_the_first_attempt_at_each_layout_of_the_block_counts()
    {
        // A loss on layout 3 is followed by the player's retry of it; layout 6 lies past the block.
        const string report = """
            { "exceptions": 0, "levels": [
              { "level": 1, "stage": 3, "result": "lose", "crowd": 4, "gameSeconds": 20.5, "layout": 3, "rivalCrowds": [4], "cuts": 2, "pickups": 1, "phones": 2, "phoneMen": 5, "gums": 1, "gumCuts": 1 },
              { "level": 1, "stage": 3, "result": "clear", "crowd": 14, "gameSeconds": 31, "layout": 3, "rivalCrowds": [8], "cuts": 0, "pickups": 3 },
              { "level": 2, "stage": 4, "result": "clear", "crowd": 19, "gameSeconds": 32, "layout": 4, "rivalCrowds": [13], "cuts": 1, "pickups": 3 },
              { "level": 3, "stage": 6, "result": "clear", "crowd": 19, "gameSeconds": 32, "layout": 6, "rivalCrowds": [13], "cuts": 1, "pickups": 3 } ] }
            """;
        // The report holds no seed, so Read puts the one it is given on each run. Of the four
        // levels the first and the third are kept: layout 3 stays a loss with 4 men although the
        // retry cleared it with 14. Layout 5 has no level here, and that does not count as a
        // failure.
        var (runs, exceptions, failure) = LevelRunner.Read(report, seed: 2, first: 3, last: 5);
        Assert.Null(failure);
        Assert.Equal(0, exceptions);
        Assert.Equal([(3, false, 4, 2), (4, true, 19, 1)], runs.Select(r => (r.Layout, r.Cleared, r.Crowd, r.Cuts)));
        Assert.All(runs, r => Assert.Equal(2, r.Seed));
        // The phones' and the gum's counts where the report has them, none where it has not.
        Assert.Equal([new HazardHits(2, 5, 1, 1), default], runs.Select(r => r.Hits));
        // Text that is not JSON comes back as a Failure and throws nothing.
        Assert.NotNull(LevelRunner.Read("{ not json", 1, 0, 0).Failure);
    }

    [Theory]
    // Lost 5 to 7 at her only rival: the 2 men a phone took would have tied the fight, which she wins.
    [InlineData(new[] { 5 }, 2, false, true)]
    [InlineData(new[] { 5 }, 1, false, false)]
    [InlineData(new[] { 5 }, 0, false, false)]
    // A cleared run is never lost to phones, however many men they took.
    [InlineData(new[] { 9 }, 4, true, false)]
    // Lost at the second rival (strength 10) by 3: the fight lost is the one judged.
    [InlineData(new[] { 12, 7 }, 3, false, true)]
    [InlineData(new[] { 12, 7 }, 2, false, false)]
    public void A_loss_is_put_down_to_the_phones_when_the_men_they_took_would_have_won_the_fight_lost(int[] crowds, int phoneMen, bool cleared, bool lostToPhone)
    {
        // Both rivals are there in each case, but a single crowd means that only the first, of
        // strength 7, was met. The last crowd listed belongs to the fight that is judged: with 12
        // and 7 that is the second rival, where 7 + 3 = 10 reaches her strength and 7 + 2 = 9 does
        // not.
        RivalSummary[] rivals = [new(7, 10, default, 1), new(10, 20, default, 1)];
        var run = new LevelRun(3, 1, cleared, crowds[^1], crowds, 0, 0, 30) { Hits = new HazardHits(1, phoneMen, 0, 0) };
        Assert.Equal(lostToPhone, LayoutSummary.LostToPhone(run, rivals));
    }

    [Fact]
    public void A_sweep_by_skill_played_in_two_shards_and_merged_is_the_sweep_played_at_once()
    {
        string root = Path.Combine(Path.GetTempPath(), "tressrun-balance-shards-" + Guid.NewGuid().ToString("N"));
        try
        {
            string whole = Path.Combine(root, "whole"), partA = Path.Combine(root, "a"), partB = Path.Combine(root, "b"), merged = Path.Combine(root, "merged");
            string[] skills = ["0.3", "1"];
            var console = new StringWriter();
            // One layout, one seed and two skills make two levels, the fewest that two shards can
            // share.
            Assert.Equal(0, TressRun.Balance.Program.Run(new BalanceOptions(whole, Seeds: 1, Jobs: 2, First: 2, Last: 2, Skills: skills), console));
            // Each shard job writes its part into a folder of its own, as a job array would.
            Assert.Equal(0, TressRun.Balance.Program.Run(new BalanceOptions(partA, Seeds: 1, Jobs: 1, First: 2, Last: 2, Skills: skills, Shard: new Shard(1, 2)), console));
            Assert.False(File.Exists(Path.Combine(partA, "balance.md")), "a shard writes its part only");
            Assert.True(File.Exists(Path.Combine(partA, "balance-part-1-of-2.json")), console.ToString());
            // One part alone is not the sweep.
            Assert.Equal(2, TressRun.Balance.Program.Run(new BalanceOptions(merged, 5, 1, 0, null, Merge: [partA]), console));
            Assert.Equal(0, TressRun.Balance.Program.Run(new BalanceOptions(partB, Seeds: 1, Jobs: 1, First: 2, Last: 2, Skills: skills, Shard: new Shard(2, 2)), console));
            // The numbers given here are not those of the sweep, yet the layouts must equal those
            // of the whole sweep, so they have to come from the parts.
            Assert.Equal(0, TressRun.Balance.Program.Run(new BalanceOptions(merged, 5, 1, 0, null, Merge: [partA, partB]), console));

            JsonNode a = JsonNode.Parse(File.ReadAllText(Path.Combine(whole, "balance.json")))!;
            JsonNode b = JsonNode.Parse(File.ReadAllText(Path.Combine(merged, "balance.json")))!;
            Assert.Equal(skills, a["skills"]!.AsArray().Select(n => n!.GetValue<string>()));
            JsonNode layout = Assert.Single(a["layouts"]!.AsArray())!;
            // The keys are the skills as they were written on the way in, and in the same order.
            Assert.Equal(skills, layout["bySkill"]!.AsObject().Select(p => p.Key));
            // The layout's own figures are the best player's.
            Assert.Equal(layout["bySkill"]!["1"]!["levels"]!.ToJsonString(), layout["levels"]!.ToJsonString());
            // Compared as text, so the order of the keys and each digit must agree too. This holds
            // only if a level plays the same whichever shard plays it and however many jobs run.
            Assert.Equal(a["layouts"]!.ToJsonString(), b["layouts"]!.ToJsonString());
            string md = File.ReadAllText(Path.Combine(merged, "balance.md"));
            Assert.Contains("| clears at 0.3 | clears at 1 |", md);
            Assert.Contains("- **0.3**: reaction 0.315 s", md);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(null, LayoutFlag.TooHard)]
    [InlineData("1", LayoutFlag.TooHard)]
    [InlineData("0.6", LayoutFlag.Fair)]
    public void Too_hard_is_judged_for_the_best_player_alone(string? skill, LayoutFlag flag)
    {
        var facts = new LayoutFacts(5, StageTheme.Normal, true, [new RivalFacts(6, 30)], 30, 5, 2);
        // One clear in three is far below the 4 of 5 that a layout needs. Without a skill, or at
        // skill 1, that makes it too hard; the same runs at 0.6 leave it fair.
        LevelRun[] runs = [Run(true, 7), Run(false, 5), Run(false, 5)];
        Assert.Equal(flag, BalanceReport.FlagOf(facts, runs, skill));
    }

    /// <summary>
    /// In the case with ties the ranks lie -1, -1, 0.5 and 1.5 from their mean, against -1.5, -0.5,
    /// 0.5 and 1.5. The products add up to 4.5 and the squares to 4.5 and 5, so rho is 4.5 / √22.5
    /// = 0.94868. In the last case y does not vary and the formula would divide 0 by 0; the answer
    /// must be 0, not NaN.
    /// </summary>
    public static TheoryData<double[], double[], double> SpearmanCases => new()
    {
        { [1, 2, 3, 4], [10, 20, 30, 40], 1 },
        { [1, 2, 3, 4], [40, 30, 20, 10], -1 },
        // Ties share their mean rank: (1.5, 1.5, 3, 4) against (1, 2, 3, 4).
        { [1, 2, 3, 4], [6, 6, 8, 9], 0.9486832980505138 },
        { [1, 2, 3], [5, 5, 5], 0 },
    };

    [Theory]
    [MemberData(nameof(SpearmanCases))]
    public void The_rivals_rise_is_measured_by_rank_correlation_with_ties(double[] x, double[] y, double rho)
        => Assert.Equal(rho, Curve.Spearman(x, y), 9);

    /// <summary>
    /// Each row holds one mistake, so the reason can come from nothing else. 0.5 and 0.50 differ as
    /// text but are one skill, and the message quotes the second spelling.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seeds", "2" }, "--out DIR is required.")]
    [InlineData(new[] { "--out", "x", "--skills", "0.3,1.5" }, "--skills takes skills from 0 to 1")]
    [InlineData(new[] { "--out", "x", "--skills", "0.5,0.50" }, "--skills names the skill 0.50 twice.")]
    [InlineData(new[] { "--out", "x", "--shard", "3/2" }, "--shard takes K/N")]
    [InlineData(new[] { "--out", "x", "--merge" }, "--merge needs one or more folders")]
    [InlineData(new[] { "--out", "x", "--merge", "a", "--shard", "1/2" }, "--merge makes the report from parts already played")]
    [InlineData(new[] { "--out", "x", "--layouts", "9-3" }, "--layouts takes FIRST-LAST")]
    [InlineData(new[] { "--out", "x", "--jobs", "0" }, "--jobs takes a positive whole number")]
    [InlineData(new[] { "--out", "x", "--frames", "3" }, "unknown option --frames.")]
    public void A_bad_command_line_is_refused_with_a_reason(string[] args, string reason)
    {
        // Parse reports a bad line by returning null and filling in the error. Only the start of
        // the message is fixed here, so a row need not repeat the explanation that may follow.
        Assert.Null(BalanceOptions.Parse(args, out string? error));
        Assert.StartsWith(reason, error);
    }
}
