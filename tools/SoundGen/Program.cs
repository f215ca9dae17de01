using System.Globalization;
using TressRun.SoundGen;

// Synthesises every sound effect and music loop of the game into content/sounds/.
//   dotnet run --project tools/SoundGen [-- --seed N] [--out CONTENT_DIR] [--only name,name]
int seed = 14;
string root = Path.Combine(RepoRoot(), "content");
HashSet<string>? only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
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
        $"{f.Name,-10} {f.Samples / (double)f.SampleRate,6:0.000} s  peak {f.Peak:0.000}  seam {f.Seam:0.0000}  {size / 1024,5} KB  {f.Path}"));
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024} KB in all, seed {seed}."));
return 0;

// The folder holding TressRun.slnx above the working folder (the repository), else the working folder.
static string RepoRoot()
{
    for (string? dir = Directory.GetCurrentDirectory(); dir != null; dir = Path.GetDirectoryName(dir))
        if (File.Exists(Path.Combine(dir, "TressRun.slnx"))) return dir;
    return Directory.GetCurrentDirectory();
}
