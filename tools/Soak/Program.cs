using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes.Cart;
using TressRun.Scenes.Game;

namespace TressRun.Soak;

/// <summary>
/// The soak run: the built game with the built-in player, headless, for many level results in a row
/// (dotnet run -c Release --project tools/Soak -- [--levels 200] [--seed 1] [--check 10]
/// [--bonus-every N] [--jobs N]: the built-in player takes the bonus run after every N-th result).
/// It prints the managed memory (after a full collection) once the check level and the last level
/// are in, the results, the exceptions caught, and which of the layouts the stage rules can reach
/// were played. The memory is printed here and never written to the game's report, which stays the
/// same for two runs with the same seed.
///
/// With --jobs N (default: the machine's cores) the levels are shared out among N processes of this
/// tool: the sequence of stage values a single run would play is cut into N pieces, and process j
/// opens its piece's first stage value (the game's --stage) with seed + j. Their results are merged
/// and checked as one run's are; the memory is given per process.
/// </summary>
public static class Program
{
    const string ResultPrefix = "soak-job ";
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        int levels = 200, seed = 1, check = 10, bonusEvery = 0, jobs = Environment.ProcessorCount, stage = -1;
        bool worker = false;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], NumberStyles.Integer, inv, out int v) || v < 0 || (v == 0 && args[i] != "--stage"))
            {
                Console.Error.WriteLine($"Soak: {args[i]} takes a positive whole number, not '{args[i + 1]}'.");
                return 2;
            }
            switch (args[i])
            {
                case "--levels": levels = v; break;
                case "--seed": seed = v; break;
                case "--check": check = v; break;
                case "--bonus-every": bonusEvery = v; break;
                case "--jobs": jobs = v; break;
                // One piece of a shared run: its first stage value, results printed for the parent.
                case "--stage": stage = v; worker = true; break;
                default: Console.Error.WriteLine($"Soak: unknown option {args[i]}."); return 2;
            }
        }

        if (worker)
        {
            JobResult? one = RunInProcess(levels, seed, check, bonusEvery, stage);
            if (one == null) return 1;
            Console.WriteLine(ResultPrefix + JsonSerializer.Serialize(one));
            return 0;
        }
        // Only the parent plans and checks the run against the layout table.
        int tableLength = LayoutCount();
        var wall = Stopwatch.StartNew();
        List<JobResult>? done;
        if (Math.Min(jobs, levels) <= 1)
        {
            JobResult? one = RunInProcess(levels, seed, check, bonusEvery, -1);
            done = one == null ? null : [one];
        }
        else done = RunInProcesses(Plan(levels, Math.Min(jobs, levels), seed, tableLength), check, bonusEvery);
        wall.Stop();
        if (done == null) return 1;
        return Summarise(done, tableLength, bonusEvery, wall.Elapsed.TotalSeconds);
    }

    /// <summary>One process's share of a run: where it starts, its seed and how many results it plays.</summary>
    public readonly record struct Piece(int Stage, int Seed, int Levels);

    /// <summary>
    /// Cuts the stage values a single run of <paramref name="levels"/> clears would open (from 0, by
    /// the advance rule) into <paramref name="jobs"/> pieces of nearly equal length, in order.
    /// </summary>
    public static List<Piece> Plan(int levels, int jobs, int seed, int tableLength)
    {
        var pieces = new List<Piece>(jobs);
        var progress = new Progress(0, 0);
        int given = 0;
        for (int j = 0; j < jobs; j++)
        {
            int count = (levels - given) / (jobs - j);
            pieces.Add(new Piece(progress.Stage, seed + j, count));
            for (int k = 0; k < count; k++) progress = StageRules.Advance(progress, tableLength);
            given += count;
        }
        return pieces;
    }

    /// <summary>What one process played, as the parent merges it.</summary>
    public sealed record JobResult(int Seed, int FirstStage, int Exit, int Exceptions, int BonusRuns, List<LevelResult> Levels, List<MemoryPoint> Memory, int PeakWorkingSetMB);

    public sealed record MemoryPoint(int Level, long Bytes);

    static JobResult? RunInProcess(int levels, int seed, int check, int bonusEvery, int stage)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "tressrun-soak-" + Guid.NewGuid().ToString("N"));
        var argv = new List<string>
        {
            "--headless", "--autoplay", "--levels", levels.ToString(inv), "--seed", seed.ToString(inv),
            "--data-dir", dataDir, "--quiet", "--set", "autoplay.bonusEvery=" + bonusEvery.ToString(inv),
        };
        if (stage >= 0) argv.AddRange(["--stage", stage.ToString(inv)]);
        CommandLine options = CommandLine.Parse(argv.ToArray(), out string? error);
        if (error != null)
        {
            Console.Error.WriteLine($"Soak: {error}");
            return null;
        }

        var memory = new List<MemoryPoint>();
        int bonusRuns = 0;
        RunReport? report = null;
        Engine? engine = null;
        var shell = new GameShell(options)
        {
            EngineReady = e =>
            {
                engine = e;
                e.Scenes.SceneLoaded += scene => { if (scene.Name == CartRunScene.Name) bonusRuns++; };
                report = e.Services.Get<RunReport>();
                report!.LevelAdded += _ =>
                {
                    int n = report.Levels.Count;
                    if (n == check || n == levels) memory.Add(new MemoryPoint(n, GC.GetTotalMemory(forceFullCollection: true)));
                };
            },
        };
        int exit = shell.Run();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (report == null || engine == null)
        {
            Console.Error.WriteLine($"Soak: the game did not start (exit {exit}).");
            return null;
        }
        // The count stays readable after the shell has disposed the engine.
        int peak = (int)(Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024));
        return new JobResult(seed, Math.Max(0, stage), exit, engine.ExceptionCount, bonusRuns, report.Levels, memory, peak);
    }

    /// <summary>Runs every piece in a process of its own, all at once, and collects what each printed.</summary>
    static List<JobResult>? RunInProcesses(List<Piece> pieces, int check, int bonusEvery)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        bool viaHost = Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        var running = new List<(Piece piece, Process process, Task<string> output)>();
        foreach (Piece p in pieces)
        {
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (viaHost) start.ArgumentList.Add(typeof(Program).Assembly.Location);
            var argv = new List<string> { "--levels", p.Levels.ToString(inv), "--seed", p.Seed.ToString(inv), "--check", Math.Min(check, p.Levels).ToString(inv), "--stage", p.Stage.ToString(inv) };
            if (bonusEvery > 0) argv.AddRange(["--bonus-every", bonusEvery.ToString(inv)]);
            foreach (string a in argv) start.ArgumentList.Add(a);
            Process process = Process.Start(start)!;
            running.Add((p, process, process.StandardOutput.ReadToEndAsync()));
        }
        var results = new List<JobResult>();
        bool failed = false;
        foreach (var (piece, process, output) in running)
        {
            process.WaitForExit();
            string? line = output.Result.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
            JobResult? r = line != null ? JsonSerializer.Deserialize<JobResult>(line[ResultPrefix.Length..]) : null;
            if (r == null)
            {
                Console.Error.WriteLine($"Soak: the process from stage {piece.Stage} (seed {piece.Seed}) gave no result (exit {process.ExitCode}).");
                failed = true;
                continue;
            }
            results.Add(r);
        }
        return failed ? null : results;
    }

    static int Summarise(List<JobResult> jobs, int tableLength, int bonusEvery, double wallSeconds)
    {
        List<LevelResult> results = jobs.SelectMany(j => j.Levels).ToList();
        int clears = results.Count(r => r.Result == "clear");
        int exceptions = jobs.Sum(j => j.Exceptions);
        double gameSeconds = results.Sum(r => r.GameSeconds);
        var reachable = new SortedSet<int>();
        for (int stage = 0; stage < tableLength; stage++) reachable.Add(StageRules.ClampLayoutIndex(StageRules.LayoutIndexOf(stage), tableLength));
        var played = new SortedSet<int>(results.Select(r => StageRules.ClampLayoutIndex(StageRules.LayoutIndexOf(r.Stage), tableLength)));
        var missing = new SortedSet<int>(reachable.Except(played));
        bool exitsClean = jobs.All(j => j.Exit == 0);

        string exits = string.Join(", ", jobs.Select(j => j.Exit).Distinct());
        Console.WriteLine(string.Create(inv, $"results: {results.Count} ({clears} clears, {results.Count - clears} losses); exit code {exits}"));
        Console.WriteLine($"exceptions caught: {exceptions}");
        if (bonusEvery > 0) Console.WriteLine($"bonus runs taken: {jobs.Sum(j => j.BonusRuns)} (one after every {bonusEvery} results)");
        foreach (JobResult j in jobs)
        {
            string who = jobs.Count > 1 ? string.Create(inv, $"process {j.Seed - jobs[0].Seed} (from stage {j.FirstStage}, seed {j.Seed}): ") : "";
            foreach (MemoryPoint m in j.Memory)
                Console.WriteLine(string.Create(inv, $"{who}managed memory after level {m.Level}: {m.Bytes / 1024} KB"));
            if (j.Memory.Count == 2 && j.Memory[0].Level != j.Memory[1].Level)
                Console.WriteLine(string.Create(inv, $"{who}growth from level {j.Memory[0].Level} to {j.Memory[1].Level}: {100.0 * (j.Memory[1].Bytes - j.Memory[0].Bytes) / j.Memory[0].Bytes:+0.0;-0.0} %"));
        }
        Console.WriteLine(string.Create(inv, $"peak working set: {jobs.Max(j => j.PeakWorkingSetMB)} MB (largest of {jobs.Count} process{(jobs.Count > 1 ? "es" : "")})"));
        Console.WriteLine($"layouts played: {played.Count} of {tableLength}; reachable by the stage rules: {reachable.Count}; reachable and not played: {(missing.Count == 0 ? "none" : string.Join(", ", missing))}");
        Console.WriteLine(string.Create(inv, $"wall time {wallSeconds:0.0} s for {gameSeconds:0} s of level time ({gameSeconds / wallSeconds:0} x real time), {results.Count / wallSeconds * 60:0} level results a minute, {jobs.Count} process{(jobs.Count > 1 ? "es" : "")}"));
        return exitsClean && exceptions == 0 && missing.Count == 0 ? 0 : 1;
    }

    static int LayoutCount()
    {
        using var host = new HeadlessHost();
        return GameScene.LoadLayouts(host.Engine).Layouts.Length;
    }
}
