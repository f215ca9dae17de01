/*
 * Checks the balance tool at four levels: a whole run through Program.Run that writes its output
 * files, the flagging rule in BalanceReport.FlagOf, the reading of a game report by
 * LevelRunner.Read, and the refusal of bad options by BalanceOptions.Parse. The whole run works in
 * a temporary folder of its own, deleted at the end. The other tests pass hand-made values
 * straight to one method, so a failure there points at a single rule instead of the whole chain.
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
            // The captured console text becomes the failure message below, so a non-zero exit
            // shows what the tool printed.
            int exit = TressRun.Balance.Program.Run(new BalanceOptions(dir, Seeds: 1, Jobs: 2, First: 26, Last: 27), console);
            Assert.True(exit == 0, console.ToString());

            string md = File.ReadAllText(Path.Combine(dir, "balance.md"));
            Assert.Contains("| layout | theme | rivals (strength) | men before each rival | clears |", md);
            Assert.Contains("| 26 | normal | 6 |", md);
            Assert.Contains("| 27 * | beach | 6, 18 |", md);

            JsonNode json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "balance.json")))!;
            // This list covers the whole layout table, not just the two layouts played, which is
            // why it runs on to 39.
            Assert.Equal([27, 29, 32, 34, 37, 39], json["unreachedByStageRules"]!.AsArray().Select(n => n!.GetValue<int>()));
            JsonArray layouts = json["layouts"]!.AsArray();
            Assert.Equal([26, 27], layouts.Select(l => l!["layout"]!.GetValue<int>()));
            foreach (JsonNode? l in layouts)
            {
                // One seed gives one counted run per layout, so Single also fails if a retry slips
                // into the figures.
                JsonNode run = Assert.Single(l!["levels"]!.AsArray())!;
                int rivals = l["rivals"]!.AsArray().Count;
                // The game's report carries the crowd at each rival met and the pickups taken.
                int met = run["rivalCrowds"]!.AsArray().Count;
                // A clear must have met every rival, while a loss still meets at least the one
                // that ended it. For layout 27, with rivals 6 and 18, a clear needs two crowds and
                // a loss may have one or two.
                Assert.True(run["result"]!.GetValue<string>() == "clear" ? met == rivals : met >= 1, $"layout {l["layout"]}: {met} of {rivals} rivals met");
                Assert.True(run["pickups"]!.GetValue<int>() > 0, $"layout {l["layout"]}: no pickup taken");
                Assert.InRange(run["gameSeconds"]!.GetValue<double>(), 10, 120);
            }

            byte[] png = File.ReadAllBytes(Path.Combine(dir, "balance.png"));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // In a PNG the width follows the 8-byte signature and the 4-byte length and 4-byte
            // type of the first chunk, hence offset 16, with the height 4 bytes later. Both are
            // big-endian.
            int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
            Assert.True(width >= 800 && height >= 800, $"{width} x {height}");
        }
        finally
        {
            // A folder that can't be deleted must not fail the test or hide the assertion that
            // did.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Builds a run whose final crowd is the crowd at its last rival, or 0 with no rival. FlagOf
    /// reads only Cleared and RivalCrowds, so the fixed figures have no effect on the flag.
    /// </summary>
    static LevelRun Run(bool cleared, params int[] rivalCrowds) => new(5, 1, cleared, rivalCrowds.Length == 0 ? 0 : rivalCrowds[^1], rivalCrowds, 0, 0, 30);

    /// <summary>
    /// The cases sit on both sides of each limit. With five runs the bar is 0.8 * 5 = 4 clears, so
    /// 4 passes and 3 is too hard. Strengths 6 and 18 put the easy bars at 12 and 36, so a single
    /// 35 is enough to make the layout fair.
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
        var facts = new LayoutFacts(5, StageTheme.Normal, true, strengths.Select(s => new RivalFacts(s, 30)).ToList(), 30, 5, 2);
        Assert.Equal(flag, BalanceReport.FlagOf(facts, runs));
    }

    [Fact]
    public void Only_the_first_attempt_at_each_layout_of_the_block_counts()
    {
        // A loss on layout 3 is followed by the player's retry of it; layout 6 lies past the block.
        const string report = """
            { "exceptions": 0, "levels": [
              { "level": 1, "stage": 3, "result": "lose", "crowd": 4, "gameSeconds": 20.5, "layout": 3, "rivalCrowds": [4], "cuts": 2, "pickups": 1 },
              { "level": 1, "stage": 3, "result": "clear", "crowd": 14, "gameSeconds": 31, "layout": 3, "rivalCrowds": [8], "cuts": 0, "pickups": 3 },
              { "level": 2, "stage": 4, "result": "clear", "crowd": 19, "gameSeconds": 32, "layout": 4, "rivalCrowds": [13], "cuts": 1, "pickups": 3 },
              { "level": 3, "stage": 6, "result": "clear", "crowd": 19, "gameSeconds": 32, "layout": 6, "rivalCrowds": [13], "cuts": 1, "pickups": 3 } ] }
            """;
        // Layout 5 is inside the block but has no entry in the report, and that alone is not a
        // failure.
        var (runs, exceptions, failure) = LevelRunner.Read(report, seed: 2, first: 3, last: 5);
        Assert.Null(failure);
        Assert.Equal(0, exceptions);
        // Crowd 4 and cuts 2 belong to the lost first attempt; the retry would have given 14 and
        // 0.
        Assert.Equal([(3, false, 4, 2), (4, true, 19, 1)], runs.Select(r => (r.Layout, r.Cleared, r.Crowd, r.Cuts)));
        // The report holds no seed, so each run must take it from the argument.
        Assert.All(runs, r => Assert.Equal(2, r.Seed));
        // Unreadable JSON has to come back as a Failure text, not as an exception.
        Assert.NotNull(LevelRunner.Read("{ not json", 1, 0, 0).Failure);
    }

    [Theory]
    [InlineData(new[] { "--seeds", "2" }, "--out DIR is required.")]
    [InlineData(new[] { "--out", "x", "--layouts", "9-3" }, "--layouts takes FIRST-LAST")]
    [InlineData(new[] { "--out", "x", "--jobs", "0" }, "--jobs takes a positive whole number")]
    [InlineData(new[] { "--out", "x", "--frames", "3" }, "unknown option --frames.")]
    public void A_bad_command_line_is_refused_with_a_reason(string[] args, string reason)
    {
        // A refusal is a null result plus an error. Only the start of the message is compared, so
        // its tail may change freely.
        Assert.Null(BalanceOptions.Parse(args, out string? error));
        Assert.StartsWith(reason, error);
    }
}
