namespace TressRun;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options = CommandLine.Parse(args, out string? error);
        if (error != null)
        {
            Console.Error.WriteLine($"TressRun: {error}. Try --help.");
            return 2;
        }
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
        return new GameShell(options).Run();
    }
}
