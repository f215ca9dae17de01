/*
 * Parses the options, has SoundBank.Write render and save the chosen sounds, then prints a report
 * to judge them by. Write returns a finished list, so the files are on disk before the first
 * report line appears. It also fills SoundBank.Prints and SoundBank.Chromas as it goes, so the
 * likeness sections must come after that call.
 */
using System.Globalization;
using TressRun.SoundGen;

// Synthesises every sound effect and music loop of the game into content/sounds/.
//   dotnet run --project tools/SoundGen [-- --seed N] [--out CONTENT_DIR] [--only name,name]
int seed = 14;
string root = Path.Combine(RepoRoot(), "content");
// Null means no filter, whereas an empty set would match no name and write nothing.
HashSet<string>? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard sends a flag without a value to default, which exits with 2 before anything is
        // written; ++i consumes the value so it isn't read as an option.
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--out" when i + 1 < args.Length: root = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = new HashSet<string>(args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)); break;
        default:
            Console.Error.WriteLine($"SoundGen: unknown option {args[i]}. Options: --seed N, --out CONTENT_DIR, --only NAME[,NAME]");
            return 2;
    }
}
long bytes = 0;
foreach (SoundFile f in SoundBank.Write(root, seed, only))
{
    long size = new FileInfo(f.Path).Length;
    bytes += size;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{f.Name,-10} {f.Samples / (double)f.SampleRate,6:0.000} s  {f.SampleRate} Hz  peak {f.Peak:0.000}  {f.Loudness,6:0.0} LUFS ({(f.Loop ? "integrated" : "max momentary")})  above 5 kHz {f.Above5k:P0}  200 Hz high-pass -{f.SpeakerLoss:0.0} LU  seam {f.Seam:0.0000}  {size / 1024,5} KB"));
}
// Under --only, a pair lacking either print is skipped.
foreach (var (a, b) in new[] { ("start", "pickup"), ("start", "battleWin"), ("start", "endScreen"), ("pickup", "battleWin"), ("pickup", "endScreen"), ("battleWin", "endScreen"), ("gum", "lose"), ("pickup", "join") })
    if (SoundBank.Prints.TryGetValue(a, out var pa) && SoundBank.Prints.TryGetValue(b, out var pb))
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"likeness {a}/{b}: {Analysis.Similarity(pa, pb):0.000}"));
var loops = SoundBank.Chromas;
// The ordinal test keeps one order of each pair and drops self-pairs: three loops give 3 lines,
// not 9.
foreach (var (a, ca) in loops)
    foreach (var (b, cb) in loops)
        if (string.CompareOrdinal(a, b) < 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"chroma similarity {a}/{b}: {Analysis.Similarity(ca, cb):0.000}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024} KB in all, seed {seed}."));
return 0;

// The folder holding TressRun.slnx above the working folder (the repository), else the working folder.
static string RepoRoot()
{
    // GetDirectoryName gives null at the drive root, which ends the climb.
    for (string? dir = Directory.GetCurrentDirectory(); dir != null; dir = Path.GetDirectoryName(dir))
        if (File.Exists(Path.Combine(dir, "TressRun.slnx"))) return dir;
    return Directory.GetCurrentDirectory();
}
