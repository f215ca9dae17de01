/*
 * Starts the game as a child process for the shell tests and returns its exit code with all it
 * wrote to both streams. A run that outlasts its timeout, 60 seconds unless the caller gives
 * another, is killed and becomes an exception. NewDir gives a test a folder of its own; removing
 * it is up to the caller.
 */
using System.Diagnostics;

namespace TressRun.Shell.Tests;

public sealed record GameRun(int ExitCode, string Out, string Err);

/// <summary>Runs the built game with dotnet, from a working folder that is not the game's.</summary>
public static class GameProcess
{
    public static GameRun Run(string workDir, params string[] args) => Run(workDir, TimeSpan.FromSeconds(60), args);

    /// <summary>As <see cref="Run(string, string[])"/>, stopping the game as hung after <paramref name="timeout"/>.</summary>
    public static GameRun Run(string workDir, TimeSpan timeout, params string[] args)
    {
        string game = typeof(TressRun.Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(game);
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Both reads start before the wait. If a pipe filled up with nobody reading, the game
        // would block on writing and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit: " + string.Join(' ', args));
        }
        return new GameRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string NewDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "tressrun-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
