namespace TressRun.Platform;

/// <summary>
/// Every setting the game reads, declared once. A setting belongs to a room: a static class with
/// one static readonly field a setting and an <c>All</c> array of them (<see cref="AppSettings"/>,
/// <see cref="KitSettings"/>, <see cref="PhysicsSettings"/>).
///
/// To add a setting: declare it as a field of its room, e.g.
/// <c>public static readonly FloatSetting Master = new("audio.master", 1f, 0f, 1f, "loudness of all sound");</c>,
/// put it in the room's <c>All</c>, and read it with <c>engine.Settings.Get(AudioSettings.Master)</c>.
/// A new room is one more file in this folder and one more entry in <see cref="rooms"/>.
/// Then regenerate the README's table with <c>TressRun --settings</c> (a test fails until it matches).
/// </summary>
public static class SettingsTable
{
    static readonly Setting[][] rooms =
    [
        AppSettings.All,
        KitSettings.All,
        PhysicsSettings.All,
        InputSettings.All,
        AudioSettings.All,
    ];

    static readonly Dictionary<string, Setting> byKey = Index();

    public static IReadOnlyList<Setting> All { get; } = [.. rooms.SelectMany(r => r)];

    static Dictionary<string, Setting> Index()
    {
        var d = new Dictionary<string, Setting>(StringComparer.Ordinal);
        foreach (Setting[] room in rooms)
            foreach (Setting s in room)
                if (!d.TryAdd(s.Key, s)) throw new InvalidOperationException($"Setting {s.Key} is declared twice.");
        return d;
    }

    public static Setting? Find(string key) => byKey.GetValueOrDefault(key);

    /// <summary>The declared key closest to <paramref name="key"/> by edits (case ignored), for "did you mean".</summary>
    public static string Nearest(string key)
    {
        string best = "";
        int bestDistance = int.MaxValue;
        foreach (Setting s in All)
        {
            int d = EditDistance(key.ToLowerInvariant(), s.Key.ToLowerInvariant());
            if (d < bestDistance) { best = s.Key; bestDistance = d; }
        }
        return best;
    }

    static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>The table as Markdown (what <c>--settings</c> prints and the README carries).</summary>
    public static string Markdown()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("| setting | type | default | allowed | meaning |\n");
        sb.Append("| --- | --- | --- | --- | --- |\n");
        foreach (Setting s in All)
            sb.Append($"| `{s.Key}` | {s.TypeName} | {Cell(s.DefaultText)} | {s.Allowed} | {s.Meaning} |\n");
        return sb.ToString();
    }

    static string Cell(string value) => value.Length == 0 ? "(empty)" : value.StartsWith('(') ? value : $"`{value}`";
}
