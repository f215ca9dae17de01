using System.Diagnostics;

namespace TressRun.Shell.Tests;

public sealed record GameRun(int ExitCode, string Out, string Err);

/// <summary>Runs the built game with dotnet, from a working folder that is not the game's.</summary>
public static class GameProcess
{
    public static GameRun Run(string workDir, params string[] args) => Run(workDir, TimeSpan.FromSeconds(60), args);

    /// <summary>As <see cref="Run(string, string[])"/>, stopping the game as hung after <paramref name="timeout"/>.</summary>
    public static GameRun Run(string workDir, TimeSpan timeout, params string[] args) => Run(workDir, timeout, null, null, args);

    /// <summary>
    /// As <see cref="Run(string, TimeSpan, string[])"/>, with <paramref name="environment"/> set for
    /// the game and the game started through <paramref name="launcher"/> (a command and its
    /// arguments before "dotnet", as setpriv to run it as another user).
    /// </summary>
    public static GameRun Run(string workDir, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, string[]? launcher, params string[] args)
        => RunCopy(workDir, timeout, environment, launcher, typeof(TressRun.Program).Assembly.Location, args);

    /// <summary>Starts the game and returns at once (its output is redirected; the caller reads or ignores it and ends the process).</summary>
    public static Process Start(string workDir, IReadOnlyDictionary<string, string>? environment, string[]? launcher, params string[] args)
        => Start(workDir, environment, launcher, typeof(TressRun.Program).Assembly.Location, args);

    /// <summary>
    /// As <see cref="Run(string, TimeSpan, IReadOnlyDictionary{string, string}?, string[]?, string[])"/>,
    /// running the game at <paramref name="game"/> (a copy made by <see cref="CopyGameTo"/>) instead of the build's.
    /// </summary>
    public static GameRun RunCopy(string workDir, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, string[]? launcher, string game, string[] args)
    {
        using Process p = Start(workDir, environment, launcher, game, args);
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit: " + string.Join(' ', args));
        }
        return new GameRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Copies the built game (its folder, content included) into <paramref name="folder"/> and returns
    /// the copy's entry assembly. A test that runs the game as another user needs a copy that user can
    /// reach: the build may sit below a folder only its owner may enter (a clone in a 0700 temp folder).
    /// </summary>
    public static string CopyGameTo(string folder)
    {
        string game = typeof(TressRun.Program).Assembly.Location;
        string from = Path.GetDirectoryName(game)!;
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(folder, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(folder, Path.GetRelativePath(from, file)));
        return Path.Combine(folder, Path.GetFileName(game));
    }

    static Process Start(string workDir, IReadOnlyDictionary<string, string>? environment, string[]? launcher, string game, string[] args)
    {
        var psi = new ProcessStartInfo(launcher is { Length: > 0 } ? launcher[0] : "dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (launcher is { Length: > 0 })
        {
            foreach (string a in launcher[1..]) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.ArgumentList.Add(game);
        foreach (string a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Whether the tests run as root (who reads every file and may mount a tmpfs).</summary>
    public static bool IsRoot => TressRun.Platform.SafeFile.CurrentUser == 0;

    /// <summary>A fresh folder for a test's files, removed when the test process exits.</summary>
    public static string NewDir() => TressRun.Tests.TempFolders.New("tressrun-shell-");
}
