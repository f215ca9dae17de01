using System.Globalization;
using System.Numerics;
using System.Text;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;

namespace TressRun.LayoutGen;

/// <summary>
/// Writes the level layouts under content/layouts: one JSON file a level, with a difficulty curve
/// (more men, pickups and saws as the levels go on; a rival from the third level on) and props that
/// suit the theme that <see cref="StageRules.ThemeOf"/> gives each level. The output is committed;
/// run again after changing the curve: dotnet run --project tools/LayoutGen [-- OUTPUT_FOLDER [COUNT]]
/// </summary>
public static class Program
{
    /// <summary>The pools of the game scene; the generator stays inside them.</summary>
    public static readonly LayoutPools Pools = new(Men: 60, Women: 2, Hair: 12, Water: 8, Garbage: 6, Saws: 8);

    const float FirstZ = 30f;
    const float LastZ = 350f;
    const float RivalZ = 380f;
    const float SecondRivalZ = 402f;
    const float HalfWidth = 8f;

    public static int Main(string[] args)
    {
        string output = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "content", "layouts");
        int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        Directory.CreateDirectory(output);
        foreach (string old in Directory.GetFiles(output, "stage_*.json")) File.Delete(old);
        for (int level = 0; level < count; level++)
        {
            string path = Path.Combine(output, $"stage_{level:000}.json");
            File.WriteAllText(path, Generate(level, count));
        }
        Console.WriteLine($"Wrote {count} layouts to {output}");
        return 0;
    }

    static string FindRepoRoot()
    {
        for (string? dir = Directory.GetCurrentDirectory(); dir != null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "TressRun.slnx"))) return dir;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>How far along the curve a level is, 0 for the first and 1 for the last.</summary>
    static float Progress(int level, int count) => count <= 1 ? 1f : level / (float)(count - 1);

    public static string Generate(int level, int count)
    {
        // One seed a level, so changing one level's curve leaves the others as they were.
        var rng = new Random(1000 + level * 7919);
        float p = Progress(level, count);
        StageTheme theme = StageRules.ThemeOf(level);

        int men = Math.Min(Pools.Men, 10 + (int)MathF.Round(50 * p));
        int pickups = Math.Min(Pools.Hair, 3 + (int)MathF.Round(9 * p));
        int saws = level < 2 ? 0 : Math.Min(Pools.Saws, 1 + (int)MathF.Round(7 * p));
        int water = theme switch
        {
            StageTheme.Beach => Math.Min(Pools.Water, 4 + (int)MathF.Round(4 * p)),
            StageTheme.Club => 1,
            _ => 1 + (int)MathF.Round(p),
        };
        int garbage = theme switch
        {
            StageTheme.Normal => Math.Min(Pools.Garbage, 2 + (int)MathF.Round(4 * p)),
            StageTheme.Club => 2,
            _ => 1,
        };

        var manPos = new List<Vector3>();
        var manRot = new List<Quaternion>();
        var dances = new List<danceType>();
        // Men wait in small groups spread along the track, a group every few metres.
        int groups = Math.Max(3, (men + 3) / 4);
        for (int g = 0, placed = 0; g < groups && placed < men; g++)
        {
            float z = FirstZ + (LastZ - FirstZ) * (g + 0.5f) / groups;
            float cx = Range(rng, -HalfWidth + 2, HalfWidth - 2);
            int size = Math.Min(men - placed, g == groups - 1 ? men - placed : (men - placed + groups - g - 1) / (groups - g));
            for (int k = 0; k < size; k++, placed++)
            {
                float x = Math.Clamp(cx + Range(rng, -2.5f, 2.5f), -HalfWidth, HalfWidth);
                manPos.Add(new Vector3(Round(x), 0, Round(z + Range(rng, -2f, 2f))));
                manRot.Add(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (180f + Range(rng, -25f, 25f)) * MathF.PI / 180f));
                dances.Add(PickDance(rng, p));
            }
        }

        var shampoo = Spread(rng, pickups, FirstZ - 10, LastZ, 1.2f);
        var sawList = Spread(rng, saws, FirstZ + 40, LastZ, 0f);
        var waterList = Spread(rng, water, FirstZ, LastZ + 10, 0f);
        var garbageList = Spread(rng, garbage, FirstZ, LastZ + 10, 0f);
        var rivals = level >= 2 ? new List<Vector3> { new(0, 0, RivalZ) } : new List<Vector3>();
        // Hard levels: from the tenth on, every third level has a second, stronger rival (pool entry 1) after the first.
        if (level >= 9 && level % 3 == 0) rivals.Add(new Vector3(0, 0, SecondRivalZ));

        var sb = new StringBuilder();
        sb.Append("{\n");
        Vectors(sb, "objectManPos", manPos); sb.Append(",\n");
        Rotations(sb, manRot); sb.Append(",\n");
        sb.Append("  \"type\": [");
        for (int i = 0; i < dances.Count; i++) sb.Append(i == 0 ? "" : ", ").Append('"').Append(dances[i]).Append('"');
        sb.Append("],\n");
        Vectors(sb, "enemyWoman", rivals); sb.Append(",\n");
        Vectors(sb, "shampoo", shampoo); sb.Append(",\n");
        Vectors(sb, "water", waterList); sb.Append(",\n");
        Vectors(sb, "garbage", garbageList); sb.Append(",\n");
        Vectors(sb, "saw", sawList); sb.Append('\n');
        sb.Append("}\n");
        return sb.ToString();
    }

    static danceType PickDance(Random rng, float p)
    {
        // Early levels are mostly plain idlers; the dancers grow more common along the curve.
        if (rng.NextDouble() > 0.25 + 0.5 * p) return danceType.Default;
        return (danceType)rng.Next(1, 5);
    }

    static List<Vector3> Spread(Random rng, int n, float fromZ, float toZ, float y)
    {
        var list = new List<Vector3>(n);
        for (int i = 0; i < n; i++)
        {
            float z = fromZ + (toZ - fromZ) * (i + 0.5f) / Math.Max(1, n) + Range(rng, -4f, 4f);
            list.Add(new Vector3(Round(Range(rng, -HalfWidth + 1, HalfWidth - 1)), y, Round(z)));
        }
        return list;
    }

    static float Range(Random rng, float a, float b) => a + (b - a) * (float)rng.NextDouble();

    static float Round(float v) => MathF.Round(v, 2);

    static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    static void Vectors(StringBuilder sb, string field, List<Vector3> list)
    {
        sb.Append("  \"").Append(field).Append("\": [");
        for (int i = 0; i < list.Count; i++)
        {
            Vector3 v = list[i];
            sb.Append(i == 0 ? "" : ", ").Append('[').Append(F(v.X)).Append(", ").Append(F(v.Y)).Append(", ").Append(F(v.Z)).Append(']');
        }
        sb.Append(']');
    }

    static void Rotations(StringBuilder sb, List<Quaternion> list)
    {
        sb.Append("  \"objectManRot\": [");
        for (int i = 0; i < list.Count; i++)
        {
            Quaternion q = list[i];
            sb.Append(i == 0 ? "" : ", ").Append('[').Append(F(q.X)).Append(", ").Append(F(q.Y)).Append(", ").Append(F(q.Z)).Append(", ").Append(F(q.W)).Append(']');
        }
        sb.Append(']');
    }
}
