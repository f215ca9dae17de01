/*
 * Checks that level layouts load from JSON, and that a bad one is refused with a message naming
 * the file and the field. Most tests parse a small valid text, whole or with one fragment
 * replaced, against tiny pools. The others work on folders: the shipped table, a copy of it with
 * one spoilt file, and a table that is too short. Refusal always means a ContentException, and at
 * start-up it also leaves the game scene unregistered.
 */
using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Flow;

public class LayoutLoaderTests
{
    /// <summary>
    /// The tests change this text by exact string replacement, so its spacing matters: a fragment
    /// that no longer matches leaves the layout as it was.
    /// </summary>
    const string Good = """
        { "objectManPos": [[0, 0, 40], [2, 0, 41]], "objectManRot": [[0, 1, 0, 0], [0, 0, 0, 1]], "type": ["HipHop", 0],
          "enemyWoman": [], "shampoo": [[1, 1.2, 30]], "water": [], "garbage": [], "saw": [] }
        """;

    /// <summary>
    /// The limits sit just above what the valid text uses, so a few more entries overflow them:
    /// three shampoos exceed a Hair limit of 2.
    /// </summary>
    static readonly LayoutPools pools = new(Men: 3, Women: 1, Hair: 2, Water: 1, Garbage: 1, Saws: 1);

    [Fact]
    public void The_shipped_table_loads_and_fits_the_scene_pools()
    {
        StageTransform[] table = LayoutLoader.LoadTable(Path.Combine(Resources.DefaultContentRoot, "layouts"), GameScene.Pools);
        Assert.True(table.Length >= 40);
        // The curve grows: the last layout offers more men and more saws than the first with a rival.
        Assert.True(table[^1].objectManPos.Count > table[2].objectManPos.Count);
        Assert.True(table[^1].saw.Count > table[2].saw.Count);
        Assert.Empty(table[0].enemyWoman);
    }

    [Fact]
    public void A_good_layout_reads_names_and_numbers_for_the_dance_styles()
    {
        StageTransform l = LayoutLoader.Parse("t.json", Good, pools);
        // A style may be given by name or by number within the same list; the 0 is read as
        // Default.
        Assert.Equal([TressRun.Game.Crowd.danceType.HipHop, TressRun.Game.Crowd.danceType.Default], l.type);
        Assert.Equal(2, l.objectManPos.Count);
    }

    [Fact]
    public void The_optional_lists_are_absent_from_an_old_file_and_read_when_given()
    {
        StageTransform old = LayoutLoader.Parse("t.json", Good, pools);
        // A list left out of the file comes back as null, while one given as [] comes back empty,
        // as gum shows below.
        Assert.Null(old.phone);
        Assert.Null(old.gum);
        Assert.Null(old.shampooArch);
        Assert.Null(old.rivalStrength);
        // A rival is added together with her strength, because rivalStrength must have as many
        // entries as enemyWoman.
        string json = Good.Replace("\"enemyWoman\": []", "\"enemyWoman\": [[0, 0, 380]]")
            .Replace("\"saw\": []", "\"saw\": [], \"phone\": [[2, 0, 150]], \"gum\": [], \"shampooArch\": [[0, 0, 75]], \"rivalStrength\": [9]");
        StageTransform l = LayoutLoader.Parse("t.json", json, pools);
        Assert.Equal([new System.Numerics.Vector3(2, 0, 150)], l.phone);
        Assert.Empty(l.gum!);
        Assert.Equal(75f, l.shampooArch![0].Z);
        Assert.Equal([9], l.rivalStrength);
    }

    /// <summary>
    /// Each row swaps one fragment of the valid text and names a part of the message it must cause.
    /// Strengths 0 and 17 lie just outside the range 1 to 16, and the rotation [0, 0, 0, 3] has
    /// length 3 rather than 1.
    /// </summary>
    [Theory]
    [InlineData("\"saw\": []", "", "'saw' is missing")]
    [InlineData("\"garbage\": []", "\"garbage\": [], \"rivalStrength\": [4]", "'rivalStrength' has 1 entries for the 0 of 'enemyWoman'")]
    [InlineData("\"enemyWoman\": []", "\"enemyWoman\": [[0, 0, 380]], \"rivalStrength\": [0]", "'rivalStrength[0]' must be a whole number from 1 to 16")]
    [InlineData("\"enemyWoman\": []", "\"enemyWoman\": [[0, 0, 380]], \"rivalStrength\": [17]", "'rivalStrength[0]' must be a whole number from 1 to 16")]
    [InlineData("\"garbage\": []", "\"garbage\": [], \"gum\": [[0, 0, 1], [0, 0, 2], [0, 0, 3], [0, 0, 4], [0, 0, 5], [0, 0, 6], [0, 0, 7]]", "'gum' has 7 entries; the scene's pool holds 6")]
    [InlineData("[[0, 0, 40], [2, 0, 41]]", "[[0, 0, 40], [2, 41]]", "'objectManPos[1]'")]
    [InlineData("\"type\": [\"HipHop\", 0]", "\"type\": [\"HipHop\"]", "'type'")]
    [InlineData("\"type\": [\"HipHop\", 0]", "\"type\": [\"HipHop\", \"Salsa\"]", "'type[1]'")]
    [InlineData("[[0, 1, 0, 0], [0, 0, 0, 1]]", "[[0, 1, 0, 0], [0, 0, 0, 3]]", "'objectManRot[1]'")]
    [InlineData("\"shampoo\": [[1, 1.2, 30]]", "\"shampoo\": [[1, 1.2, 30], [1, 1, 1], [2, 2, 2]]", "'shampoo' has 3 entries; the scene's pool holds 2")]
    [InlineData("\"water\": []", "\"watr\": []", "unknown field 'watr'")]
    [InlineData("\"water\": []", "\"water\": 3", "'water' must be a list")]
    public void A_bad_layout_is_refused_naming_the_file_and_the_field(string from, string to, string expected)
    {
        string json = Good.Replace(from, to);
        // Cutting out the last field leaves a comma before the closing brace. It is removed too,
        // so that the parser meets valid JSON and reports the missing field, not a syntax error.
        if (from == "\"saw\": []") json = json.Replace(", \"saw\": []", "").Replace(",  }", " }");
        var ex = Assert.Throws<ContentException>(() => LayoutLoader.Parse("stage_007.json", json, pools));
        Assert.Contains("stage_007.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void The_start_is_refused_when_one_file_of_the_table_is_bad()
    {
        string root = Path.Combine(Path.GetTempPath(), "tressrun-layouts-" + Guid.NewGuid().ToString("N"));
        string layouts = Path.Combine(root, "layouts");
        Directory.CreateDirectory(layouts);
        try
        {
            // The shipped layouts are copied first and a single one overwritten, so the refusal
            // has to come from that file.
            foreach (string f in Directory.GetFiles(Path.Combine(Resources.DefaultContentRoot, "layouts")))
                File.Copy(f, Path.Combine(layouts, Path.GetFileName(f)));
            // The first position has two numbers where three are needed, which is the fault the
            // message must name.
            File.WriteAllText(Path.Combine(layouts, "stage_013.json"), "{ \"objectManPos\": [[0, 0]] }");
            using var host = new HeadlessHost(tempDataDir: true, contentRoot: root);
            var ex = Assert.Throws<ContentException>(() => SceneCatalog.Install(host.Engine, new LaunchOptions { Headless = true }));
            Assert.Contains("stage_013.json", ex.Message);
            Assert.Contains("objectManPos[0]", ex.Message);
            // The refusal must come before the game scene is registered, so a bad table cannot
            // leave it ready to load.
            Assert.False(host.Engine.Scenes.IsRegistered(GameScene.Name));
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before its content folder is
            // deleted here, even when an assertion fails.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_table_shorter_than_thirty_layouts_is_refused()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tressrun-short-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Every file is valid and the count is one below the minimum of 30, so only the length
            // of the table can cause the refusal.
            for (int i = 0; i < 29; i++) File.WriteAllText(Path.Combine(dir, $"stage_{i:000}.json"), Good);
            var ex = Assert.Throws<ContentException>(() => LayoutLoader.LoadTable(dir, pools));
            Assert.Contains("29 layouts", ex.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
