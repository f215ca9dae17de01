using System.Globalization;
using System.Numerics;
using System.Text;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using static TressRun.LayoutGen.SetPieces;

namespace TressRun.LayoutGen;

/// <summary>
/// Writes the level layouts under content/layouts: one JSON file a level, composed of named set
/// pieces (<see cref="SetPieces"/>), each met alone before it is combined, with a rival from the
/// third level on whose strength follows the curve (<see cref="Strengths"/>), a second one on some
/// levels, and water and garbage that suit the theme <see cref="StageRules.ThemeOf"/> gives each
/// level. The output is committed; run again after changing the curve:
/// dotnet run --project tools/LayoutGen [-- OUTPUT_FOLDER [COUNT]]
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

    /// <summary>Layouts with a second rival after the first: every fifth from 12 and every fifth from 15.</summary>
    static bool TwoRivals(int level) => level >= 12 && (level % 5 == 0 || level % 5 == 2);

    /// <summary>
    /// The hard levels' layouts: in play order levels 8, 13, 18, 23, 26, 31 and 36 (and 33 and 38,
    /// which replay layouts 7 and 12), each followed by a level of relief.
    /// </summary>
    public static bool Hard(int level) => level is 7 or 12 or 17 or 22 or 25 or 30 or 35;

    /// <summary>
    /// The rivals' strengths, a pair a layout (the second 0 for a layout with one rival), set from
    /// what the built-in player gathers before each rival at skills 0.6 and 1 (tools/Balance): the
    /// curve runs easy levels, a hard one (the average player wins about half its runs, the expert
    /// still nearly all), relief after it, and rivals growing with the level.
    /// </summary>
    public static readonly (int First, int Second)[] Strengths =
    [
        (0, 0), (0, 0), (5, 0), (7, 0), (7, 0), (3, 0), (3, 0), (9, 0), (4, 0), (8, 0),
        (4, 0), (4, 0), (7, 10), (5, 0), (10, 0), (5, 7), (7, 0), (13, 14), (8, 0), (8, 0),
        (6, 8), (8, 0), (12, 13), (10, 0), (9, 0), (9, 10), (11, 0), (11, 12), (13, 0), (13, 0),
        (11, 13), (14, 0), (12, 13), (12, 0), (13, 0), (8, 14), (14, 0), (12, 13), (13, 0), (13, 0),
    ];

    /// <summary>The men a hard layout may offer at most, so that her rival (14 at most) asks the most of the expert's crowd.</summary>
    static readonly Dictionary<int, int> MenCap = new() { [7] = 14, [12] = 15, [17] = 18, [22] = 18, [30] = 16 };

    /// <summary>The men a layout offers at most: from 5 on the first layout with a rival to 22 on the last.</summary>
    static int MenOnOffer(int level, int count) => 5 + (int)MathF.Round(17 * Progress(level, count));

    public static string Generate(int level, int count) => Write(Compose(level, count), level, count);

    /// <summary>
    /// A layout composed of set pieces: the first two of plain men rows and shampoo (the roll
    /// tutorial's), then one new risky piece a layout, met alone among the plain ones, and from
    /// then on more of them combined as the levels go on, on a track cut into more and shorter
    /// stretches, so the decisions come faster.
    /// </summary>
    public static LayoutDraft Compose(int level, int count)
    {
        // One seed a level, so changing one level's curve leaves the others as they were.
        var rng = new Random(1000 + level * 7919);
        float p = Progress(level, count);
        // The roll tutorial's two layouts: five pairs of men and three shampoos, calm as they always were.
        bool tutorial = level < 2;
        int stretches = tutorial ? 5 : 7 + (int)MathF.Round(4 * p);
        float len = (LastZ - FirstZ) / stretches;
        var plan = new SetPieces.Piece[stretches];
        Array.Fill(plan, SetPieces.MenRow);
        int intro = level - 2;
        if (intro >= 0 && intro < SetPieces.Risky.Length)
        {
            plan[2] = SetPieces.Risky[intro];
        }
        else if (level >= 2 + SetPieces.Risky.Length)
        {
            // A hard level packs its road with the pieces that take men back (phones, the rich lane).
            bool hard = Hard(level);
            float along = Progress(level - 7, count - 7);
            int risky = hard ? 3 + (int)MathF.Round(3 * along) : 1 + (int)MathF.Round(3 * along);
            var slots = Enumerable.Range(1, stretches - 1).OrderBy(_ => rng.Next()).Take(risky).ToList();
            SetPieces.Piece[] order = hard ? [SetPieces.PhoneLane, SetPieces.SplitRoad, SetPieces.SawSlalom, SetPieces.PhoneLane, SetPieces.GumGantry, SetPieces.ShampooGate] : SetPieces.Risky;
            int first = hard ? 0 : rng.Next(order.Length);
            for (int i = 0; i < slots.Count; i++) plan[slots[i]] = order[(first + i) % order.Length];
        }
        // A hard level's many risky pieces bring their men in small groups.
        int men = tutorial ? 3 : Hard(level) ? 2 : 2 + (int)MathF.Round(2 * p);
        var draft = new LayoutDraft();
        for (int k = 0; k < stretches; k++)
        {
            var trial = new LayoutDraft();
            plan[k].Place(trial, rng, FirstZ + len * k, len, men);
            // A piece that would overfill a pool becomes a plain row.
            if (!Fits(draft, trial))
            {
                trial = new LayoutDraft();
                SetPieces.MenRow.Place(trial, rng, FirstZ + len * k, len, men);
                if (!Fits(draft, trial)) continue;
                plan[k] = SetPieces.MenRow;
            }
            if (plan[k] == SetPieces.MenRow) draft.PlainRows.Add(Enumerable.Range(draft.Men.Count, trial.Men.Count).ToList());
            draft.Men.AddRange(trial.Men);
            draft.Shampoo.AddRange(trial.Shampoo);
            draft.Saws.AddRange(trial.Saws);
            draft.Phones.AddRange(trial.Phones);
            draft.Gum.AddRange(trial.Gum);
            draft.Pieces.Add(plan[k].Name);
        }
        if (tutorial)
        {
            var kept = draft.Shampoo.Where((_, i) => i % 2 == 0).ToList();
            draft.Shampoo.Clear();
            draft.Shampoo.AddRange(kept);
        }
        // The men on offer grow along the curve; a hard level offers no more than its rival asks of
        // the expert. The plain rows are thinned, the largest first, each keeping one man, so every
        // row stays a choice.
        int cap = tutorial ? int.MaxValue : MenCap.TryGetValue(level, out int hardCap) ? hardCap : MenOnOffer(level, count);
        var drop = new HashSet<int>();
        while (draft.Men.Count - drop.Count > cap)
        {
            // A hard level gives up whole rows, the last first, once every row is down to one man.
            List<int>? row = draft.PlainRows.Where(r => r.Count > 1).OrderByDescending(r => r.Count).FirstOrDefault()
                ?? (Hard(level) ? draft.PlainRows.LastOrDefault(r => r.Count > 0) : null);
            if (row == null) break;
            drop.Add(row[^1]);
            row.RemoveAt(row.Count - 1);
        }
        if (drop.Count > 0)
        {
            var kept = draft.Men.Where((_, i) => !drop.Contains(i)).ToList();
            draft.Men.Clear();
            draft.Men.AddRange(kept);
        }
        // Between two rivals a phone in the middle: the first one's men are not the second one's yet.
        if (TwoRivals(level) && draft.Phones.Count < ThemePools.Phones) draft.Phones.Add(new Vector3(0, 0, (RivalZ + SecondRivalZ) / 2));
        return draft;
    }

    static bool Fits(LayoutDraft d, LayoutDraft more) =>
        d.Men.Count + more.Men.Count <= Pools.Men && d.Shampoo.Count + more.Shampoo.Count <= Pools.Hair && d.Saws.Count + more.Saws.Count <= Pools.Saws
        && d.Phones.Count + more.Phones.Count <= ThemePools.Phones && d.Gum.Count + more.Gum.Count <= ThemePools.Gum;

    /// <summary>The theme scenery's pools of phones and gum (the game scene's).</summary>
    static readonly LayoutPools ThemePools = new(0, 0, 0, 0, 0, 0);

    static string Write(LayoutDraft draft, int level, int count)
    {
        var rng = new Random(5000 + level * 7919);
        float p = Progress(level, count);
        StageTheme theme = StageRules.ThemeOf(level);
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
        var manRot = new List<Quaternion>();
        var dances = new List<danceType>();
        foreach (Vector3 _ in draft.Men)
        {
            manRot.Add(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (180f + Range(rng, -25f, 25f)) * MathF.PI / 180f));
            dances.Add(PickDance(rng, p));
        }
        var waterList = Spread(rng, water, FirstZ, LastZ + 10, 0f);
        var garbageList = Spread(rng, garbage, FirstZ, LastZ + 10, 0f);
        var rivals = level >= 2 ? new List<Vector3> { new(0, 0, RivalZ) } : new List<Vector3>();
        if (TwoRivals(level)) rivals.Add(new Vector3(0, 0, SecondRivalZ));
        (int s1, int s2) = level < Strengths.Length ? Strengths[level] : (0, 0);

        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"setPieces\": [").Append(string.Join(", ", draft.Pieces.Select(n => "\"" + n + "\""))).Append("],\n");
        Vectors(sb, "objectManPos", draft.Men); sb.Append(",\n");
        Rotations(sb, manRot); sb.Append(",\n");
        sb.Append("  \"type\": [");
        for (int i = 0; i < dances.Count; i++) sb.Append(i == 0 ? "" : ", ").Append('"').Append(dances[i]).Append('"');
        sb.Append("],\n");
        Vectors(sb, "enemyWoman", rivals); sb.Append(",\n");
        if (rivals.Count > 0 && s1 > 0)
            sb.Append("  \"rivalStrength\": [").Append(s1.ToString(CultureInfo.InvariantCulture))
                .Append(rivals.Count > 1 && s2 > 0 ? ", " + s2.ToString(CultureInfo.InvariantCulture) : "").Append("],\n");
        Vectors(sb, "shampoo", draft.Shampoo); sb.Append(",\n");
        Vectors(sb, "water", waterList); sb.Append(",\n");
        Vectors(sb, "garbage", garbageList); sb.Append(",\n");
        Vectors(sb, "saw", draft.Saws);
        // The roll tutorial's two layouts keep the theme's own phones and gum, as they always had.
        if (level >= 2)
        {
            sb.Append(",\n");
            Vectors(sb, "phone", draft.Phones); sb.Append(",\n");
            Vectors(sb, "gum", draft.Gum);
        }
        sb.Append('\n');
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
