using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace TressRun.Balance;

/// <summary>
/// One level played by the built-in player: the first attempt at a layout with one seed, at the
/// player's skill as written on the command line (null when the tool was given no skills).
/// </summary>
public sealed record LevelRun(int Layout, int Seed, bool Cleared, int Crowd, IReadOnlyList<int> RivalCrowds, int Cuts, int Pickups, double GameSeconds, string? Skill = null)
{
    /// <summary>
    /// Whether a retry of this layout, after losses in a row, started with the extra shampoo (as
    /// far as the game process played on: it stops after its count of level results).
    /// </summary>
    public bool Helped { get; init; }

    /// <summary>The phones she ran into and the men they took; the gum she stuck in and the saw cuts she took while stuck.</summary>
    public HazardHits Hits { get; init; }
}

/// <summary>What the phones and the gum did in one run.</summary>
public readonly record struct HazardHits(int Phones, int PhoneMen, int Gums, int GumCuts)
{
    /// <summary>The counts of a level entry of a game report or a part (absent fields: none).</summary>
    public static HazardHits Of(JsonNode level) => new(
        level["phones"]?.GetValue<int>() ?? 0, level["phoneMen"]?.GetValue<int>() ?? 0,
        level["gums"]?.GetValue<int>() ?? 0, level["gumCuts"]?.GetValue<int>() ?? 0);

    /// <summary>Writes the counts into a run's entry.</summary>
    public void Into(JsonObject entry)
    {
        entry["phones"] = Phones;
        entry["phoneMen"] = PhoneMen;
        entry["gums"] = Gums;
        entry["gumCuts"] = GumCuts;
    }
}

/// <summary>What the game processes gave: the levels, how many processes ran, exceptions they caught, and what went wrong.</summary>
public sealed record RunnerResult(List<LevelRun> Runs, int Processes, int Exceptions, List<string> Failures);

/// <summary>How the built game is started: the executable beside this tool, or dotnet with its assembly.</summary>
public sealed record GameLauncher(string FileName, string? Assembly)
{
    public static GameLauncher Find()
    {
        string dir = AppContext.BaseDirectory;
        string exe = Path.Combine(dir, OperatingSystem.IsWindows() ? "TressRun.exe" : "TressRun");
        if (File.Exists(exe)) return new GameLauncher(exe, null);
        return new GameLauncher("dotnet", Path.Combine(dir, "TressRun.dll"));
    }
}

/// <summary>
/// Plays layouts in game processes, several at a time. Each process plays one block of up to
/// <see cref="BlockSize"/> consecutive layouts with one seed (headless, the built-in player, the
/// reuse rule off so stage value N opens layout N, and a fresh data folder), and quits after as many
/// level results. Blocks are aligned to multiples of the block size, so a layout's figures do not
/// depend on --jobs. They do depend on the --layouts range: a range that starts inside a block starts
/// that block's process at its first layout, and a process plays on from the random state the
/// layouts before left it in, so compare figures only between sweeps of the same range. A loss makes
/// the player retry the same layout, which uses up a result; the layouts of the block not reached
/// then get a process of their own, starting at the first of them. Only the first attempt at each
/// layout counts.
/// </summary>
public sealed class LevelRunner
{
    public const int BlockSize = 8;
    /// <summary>Wall seconds one game process may take before it is stopped as hung.</summary>
    const int ProcessTimeoutSeconds = 600;

    readonly GameLauncher game;
    readonly int jobs;

    public LevelRunner(GameLauncher game, int jobs)
    {
        this.game = game;
        this.jobs = Math.Max(1, jobs);
    }

    readonly record struct Block(int Seed, int First, int Last, string? Skill);

    /// <summary>
    /// The blocks of the whole work, in a fixed order (skill, then seed, then layouts), and of them
    /// the ones of <paramref name="shard"/>: every N-th block from the K-th, so the parts are equal
    /// in size and each mixes early and late layouts.
    /// </summary>
    static List<Block> Blocks(int first, int last, int seeds, IReadOnlyList<string?> skills, Shard? shard)
    {
        var all = new List<Block>();
        foreach (string? skill in skills)
            for (int seed = 1; seed <= seeds; seed++)
                for (int start = first - first % BlockSize; start <= last; start += BlockSize)
                    all.Add(new Block(seed, Math.Max(first, start), Math.Min(last, start + BlockSize - 1), skill));
        if (shard is not { } part) return all;
        return all.Where((_, i) => i % part.Of == part.Index - 1).ToList();
    }

    public RunnerResult Play(int first, int last, int seeds, Action<string> progress) => Play(first, last, seeds, [null], null, progress);

    /// <summary>Plays every layout of the range with every seed at every skill (null: the setting's default), or one shard of that.</summary>
    public RunnerResult Play(int first, int last, int seeds, IReadOnlyList<string?> skills, Shard? shard, Action<string> progress)
    {
        var queue = new Queue<Block>(Blocks(first, last, seeds, skills, shard));
        var runs = new List<LevelRun>();
        var failures = new List<string>();
        int processes = 0, exceptions = 0, busy = 0;
        var gate = new object();

        void Worker()
        {
            while (true)
            {
                Block block;
                lock (gate)
                {
                    while (queue.Count == 0 && busy > 0) Monitor.Wait(gate);
                    if (queue.Count == 0 || failures.Count > 0)
                    {
                        Monitor.PulseAll(gate);
                        return;
                    }
                    block = queue.Dequeue();
                    busy++;
                    processes++;
                }
                (List<LevelRun> got, int caught, string? failure) = PlayBlock(block);
                lock (gate)
                {
                    busy--;
                    runs.AddRange(got);
                    exceptions += caught;
                    if (failure == null && got.Count == 0) failure = $"seed {block.Seed}, layouts {block.First}-{block.Last}: the game reported no level of the block.";
                    if (failure != null) failures.Add(failure);
                    int reached = got.Count == 0 ? block.First - 1 : got.Max(r => r.Layout);
                    // Every layout up to the last one reached had its first attempt; go on after it.
                    if (failure == null && reached < block.Last) queue.Enqueue(block with { First = reached + 1 });
                    if (failure == null)
                        progress(string.Create(CultureInfo.InvariantCulture, $"{(block.Skill == null ? "" : $"skill {block.Skill}, ")}seed {block.Seed}: layouts {block.First}-{Math.Max(block.First, reached)} played ({runs.Count} levels)"));
                    Monitor.PulseAll(gate);
                }
            }
        }

        var threads = Enumerable.Range(0, jobs).Select(_ => new Thread(Worker) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        runs.Sort(Order);
        return new RunnerResult(runs, processes, exceptions, failures);
    }

    /// <summary>The runs' order in every report: by layout, then skill as listed, then seed.</summary>
    public static int Order(LevelRun a, LevelRun b) =>
        a.Layout != b.Layout ? a.Layout.CompareTo(b.Layout)
        : a.Skill != b.Skill ? string.CompareOrdinal(a.Skill, b.Skill)
        : a.Seed.CompareTo(b.Seed);

    (List<LevelRun> Runs, int Exceptions, string? Failure) PlayBlock(Block block)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tressrun-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string report = Path.Combine(dir, "report.json");
        var inv = CultureInfo.InvariantCulture;
        try
        {
            var psi = new ProcessStartInfo(game.FileName)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Fully optimised code from the first call: a short game process otherwise spends its
            // first level in unoptimised code (the figures are the same either way).
            psi.Environment["DOTNET_TieredCompilation"] = "0";
            if (game.Assembly != null) psi.ArgumentList.Add(game.Assembly);
            foreach (string a in new[]
            {
                "--headless", "--autoplay", "--quiet", "--scene", "GameScene",
                "--stage", block.First.ToString(inv),
                "--levels", (block.Last - block.First + 1).ToString(inv),
                "--seed", block.Seed.ToString(inv),
                "--set", TressRun.Platform.AppSettings.LayoutReuse.Key + "=false",
                "--data-dir", Path.Combine(dir, "data"),
                "--report", report,
            }) psi.ArgumentList.Add(a);
            if (block.Skill != null)
            {
                psi.ArgumentList.Add("--set");
                psi.ArgumentList.Add(TressRun.Platform.AppSettings.AutoplaySkill.Key + "=" + block.Skill);
            }
            using Process p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
            Task<string> stdout = p.StandardOutput.ReadToEndAsync();
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            string what = $"{(block.Skill == null ? "" : $"skill {block.Skill}, ")}seed {block.Seed}, layouts {block.First}-{block.Last}";
            if (!p.WaitForExit(ProcessTimeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                return ([], 0, $"{what}: the game did not finish within {ProcessTimeoutSeconds} s.");
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(report))
                return ([], 0, $"{what}: the game exited with code {p.ExitCode}: {stderr.Result.Trim()}");
            return Read(File.ReadAllText(report), block.Seed, block.First, block.Last, block.Skill);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return ([], 0, $"seed {block.Seed}, layouts {block.First}-{block.Last}: {ex.Message}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The first attempt at each layout of <paramref name="first"/>..<paramref name="last"/> in a game report.</summary>
    public static (List<LevelRun> Runs, int Exceptions, string? Failure) Read(string json, int seed, int first, int last, string? skill = null)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (System.Text.Json.JsonException ex)
        {
            return ([], 0, $"seed {seed}: the game's report is not JSON: {ex.Message}");
        }
        var runs = new List<LevelRun>();
        int exceptions = root?["exceptions"]?.GetValue<int>() ?? 0;
        foreach (JsonNode? level in root?["levels"]?.AsArray() ?? [])
        {
            if (level == null) continue;
            int layout = level["layout"]?.GetValue<int>() ?? -1;
            if ((level["extraShampoo"]?.GetValue<int>() ?? 0) > 0)
            {
                int i = runs.FindIndex(r => r.Layout == layout);
                if (i >= 0) runs[i] = runs[i] with { Helped = true };
            }
            if (layout < first || layout > last || runs.Any(r => r.Layout == layout)) continue;
            var rivals = (level["rivalCrowds"]?.AsArray() ?? []).Select(n => n!.GetValue<int>()).ToArray();
            runs.Add(new LevelRun(layout, seed, level["result"]?.GetValue<string>() == "clear", level["crowd"]!.GetValue<int>(), rivals,
                level["cuts"]?.GetValue<int>() ?? 0, level["pickups"]?.GetValue<int>() ?? 0, level["gameSeconds"]!.GetValue<double>(), skill) { Hits = HazardHits.Of(level) });
        }
        return (runs, exceptions, null);
    }
}
