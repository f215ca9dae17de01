/*
 * Turns the arguments into an exit code: a parse error or an information option ends here, and
 * otherwise a GameShell plays either a new run or the one ReplaySession opened.
 */
namespace TressRun;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options = CommandLine.Parse(args, out string? error);
        if (error != null)
        {
            Console.Error.WriteLine($"TressRun: {error}. Try --help.");
            return CommandLine.ExitCode;
        }
        // These checks run in order and the first match returns, so Help and Version together
        // print only the usage.
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"Tress Run {GameShell.GameVersion}");
            return 0;
        }
        if (options.ListSettings)
        {
            Console.Write(Platform.SettingsTable.Markdown());
            return 0;
        }
        if (options.ReplayPath == null) return new GameShell(options).Run();
        ReplaySession.Opened? replay = ReplaySession.Open(options, out error);
        if (replay == null)
        {
            Console.Error.WriteLine($"TressRun: {error}");
            return CommandLine.ExitCode;
        }
        try
        {
            return new GameShell(replay.Options) { Replay = replay.File, ReplayNotes = replay.Notes }.Run();
        }
        finally
        {
            // Waits until Run has ended, because the run uses this folder; one given by --data-dir
            // is kept, and an IO or access error here leaves the exit code unchanged.
            if (replay.OwnsDataDir)
                try { Directory.Delete(replay.DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
