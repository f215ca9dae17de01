using TressRun.Platform;

namespace TressRun;

/// <summary>
/// The files a run was asked to write (--report, --record, --trace, --audio-out). One that cannot
/// be written does not stop the run: its first failure is a log line, and at the end each failed
/// output is named on the console and the run exits with <see cref="ExitCode"/>.
/// </summary>
public sealed class RunOutputs
{
    /// <summary>The exit code of a run that played but could not write an output it was asked for.</summary>
    public const int ExitCode = 4;

    readonly List<(string Option, string Line)> failures = new();
    DebugLog? log;

    /// <summary>The log that gets each failure's line (failures before it is given are logged then).</summary>
    public void Attach(DebugLog target)
    {
        log = target;
        foreach (var (_, line) in failures) log.Error(line);
    }

    /// <summary>Notes that <paramref name="option"/>'s file <paramref name="path"/> could not be written; later failures of the same option add nothing.</summary>
    public void Failed(string option, string path, string why)
    {
        foreach (var (o, _) in failures)
            if (o == option) return;
        string line = $"{option} {path} could not be written: {why.TrimEnd('.', ' ')}";
        failures.Add((option, line));
        log?.Error(line + "; the run plays on without it.");
    }

    public bool AnyFailed => failures.Count > 0;

    /// <summary>Names every failed output on the console; a run that would end with 0 ends with <see cref="ExitCode"/> when any failed.</summary>
    public int Finish(int exit)
    {
        foreach (var (_, line) in failures) Console.Error.WriteLine($"TressRun: {line}.");
        return exit == 0 && failures.Count > 0 ? ExitCode : exit;
    }
}
