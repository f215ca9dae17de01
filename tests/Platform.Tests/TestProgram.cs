namespace TressRun.Platform.Tests;

/// <summary>
/// Entry point of the test assembly when it is run as a program: "prefs-writer DIR" writes the
/// preferences in DIR in a loop until the process is killed (the crash test's child).
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "prefs-writer") return PrefsWriter(args[1]);
        Console.Error.WriteLine("usage: prefs-writer DIR");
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
}
