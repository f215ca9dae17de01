using System.Diagnostics;
using System.Globalization;
using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes.Cart;
using TressRun.Scenes.Game;

namespace TressRun.Soak;

/// <summary>
/// The soak run: the built game with the built-in player, headless, for many level results in a row
/// (dotnet run -c Release --project tools/Soak -- [--levels 200] [--seed 1] [--check 10]
/// [--bonus-every N]: the built-in player takes the bonus run after every N-th result). It prints
/// the managed memory (after a full collection) once the check level and the last level are in, the
/// results, the exceptions caught, and which of the layouts the stage rules can reach were played.
/// The memory is printed here and never written to the game's report, which stays the same for
/// two runs with the same seed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int levels = 200, seed = 1, check = 10, bonusEvery = 0;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0)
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
                default: Console.Error.WriteLine($"Soak: unknown option {args[i]}."); return 2;
            }
        }

        string dataDir = Path.Combine(Path.GetTempPath(), "tressrun-soak-" + Guid.NewGuid().ToString("N"));
        CommandLine options = CommandLine.Parse(
            ["--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
             "--data-dir", dataDir, "--quiet", "--set", "autoplay.bonusEvery=" + bonusEvery.ToString(CultureInfo.InvariantCulture)], out string? error);
        if (error != null)
        {
            Console.Error.WriteLine($"Soak: {error}");
            return 2;
        }

        var memory = new List<(int level, long bytes)>();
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
                    if (n == check || n == levels) memory.Add((n, GC.GetTotalMemory(forceFullCollection: true)));
                };
            },
        };
        var wall = Stopwatch.StartNew();
        int exit = shell.Run();
        wall.Stop();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (report == null || engine == null)
        {
            Console.Error.WriteLine($"Soak: the game did not start (exit {exit}).");
            return 1;
        }

        // The count stays readable after the shell has disposed the engine.
        int exceptions = engine.ExceptionCount;
        List<LevelResult> results = report.Levels;
        int clears = results.Count(r => r.Result == "clear");
        double gameSeconds = results.Sum(r => r.GameSeconds);
        int tableLength = LayoutCount();
        var reachable = new SortedSet<int>();
        for (int stage = 0; stage < tableLength; stage++) reachable.Add(StageRules.ClampLayoutIndex(StageRules.LayoutIndexOf(stage), tableLength));
        var played = new SortedSet<int>(results.Select(r => StageRules.ClampLayoutIndex(StageRules.LayoutIndexOf(r.Stage), tableLength)));
        var missing = new SortedSet<int>(reachable.Except(played));

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"results: {results.Count} ({clears} clears, {results.Count - clears} losses); exit code {exit}"));
        Console.WriteLine($"exceptions caught: {exceptions}");
        if (bonusEvery > 0) Console.WriteLine($"bonus runs taken: {bonusRuns} (one after every {bonusEvery} results)");
        foreach (var (level, bytes) in memory)
            Console.WriteLine(string.Create(inv, $"managed memory after level {level}: {bytes / 1024} KB"));
        if (memory.Count == 2)
            Console.WriteLine(string.Create(inv, $"growth from level {memory[0].level} to {memory[1].level}: {100.0 * (memory[1].bytes - memory[0].bytes) / memory[0].bytes:+0.0;-0.0} %"));
        Console.WriteLine($"layouts played: {played.Count} of {tableLength}; reachable by the stage rules: {reachable.Count}; reachable and not played: {(missing.Count == 0 ? "none" : string.Join(", ", missing))}");
        Console.WriteLine(string.Create(inv, $"wall time {wall.Elapsed.TotalSeconds:0.0} s for {gameSeconds:0} s of level time ({gameSeconds / wall.Elapsed.TotalSeconds:0} x real time)"));
        return exit == 0 && exceptions == 0 && missing.Count == 0 ? 0 : 1;
    }

    static int LayoutCount()
    {
        using var host = new HeadlessHost();
        return GameScene.LoadLayouts(host.Engine).Layouts.Length;
    }
}
