namespace TressRun.Platform.Tests;

/// <summary>
/// Entry point of the test assembly when it is run as a program: "prefs-writer DIR" writes the
/// preferences in DIR in a loop until the process is killed (the crash test's child);
/// "progress-writer DIR [unbatched]" advances a level's pair of keys the same way.
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "prefs-writer") return PrefsWriter(args[1]);
        if (args.Length is 2 or 3 && args[0] == "progress-writer") return ProgressWriter(args[1], batched: args.Length == 2);
        Console.Error.WriteLine("usage: prefs-writer DIR | progress-writer DIR [unbatched]");
        return 2;
    }

    /// <summary>A payload big enough that a kill often lands inside a write; it names its counter.</summary>
    public static string Payload(int n) => n + ":" + new string((char)('a' + n % 26), 16 * 1024);

    static int PrefsWriter(string dir)
    {
        var log = new DebugLog { ConsoleEnabled = false };
        var prefs = new Preferences(dir, log);
        int n = prefs.GetInt("counter", 0);
        bool announced = false;
        while (true)
        {
            n++;
            prefs.SetString("payload", Payload(n));
            prefs.SetInt("counter", n);
            if (!announced)
            {
                Console.Out.WriteLine("writing");
                Console.Out.Flush();
                announced = true;
            }
        }
    }

    /// <summary>The level counter is always this far ahead of the stage value it is stored with.</summary>
    public const int ProgressGap = 1000;

    static int ProgressWriter(string dir, bool batched)
    {
        var prefs = new Preferences(dir, new DebugLog { ConsoleEnabled = false });
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        while (true)
        {
            int stage = prefs.GetInt("stage") + 1;
            using (batched ? prefs.Batch() : default)
            {
                prefs.SetInt("currentStage", stage + ProgressGap);
                prefs.SetInt("stage", stage);
            }
        }
    }
}
