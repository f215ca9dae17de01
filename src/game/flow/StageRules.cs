namespace TressRun.Game.Flow;

/// <summary>The three scenery themes of the track.</summary>
public enum StageTheme
{
    Normal,
    Beach,
    Club,
}

/// <summary>The two stored progress integers: the stage value (layout and theme) and the level counter.</summary>
public readonly record struct Progress(int Stage, int CurrentStage);

/// <summary>
/// The rules that map a stage value to a theme, a layout and a clothes set, and that move the
/// stored progress. Plain integers only, so every caller decides a theme the same way and the rules
/// can be checked without an engine.
/// </summary>
public static class StageRules
{
    public const string FirstStartKey = "First_Start";
    public const string StageKey = "stage";
    public const string CurrentStageKey = "currentStage";

    /// <summary>The advance rule wraps into the last this many layouts; the table must hold at least as many.</summary>
    public const int WrapBlock = 30;

    /// <summary>Beach and club stage values from this one on reuse the layout 25 places earlier.</summary>
    const int ReuseFrom = 26;
    const int ReuseOffset = 25;

    /// <summary>Normal, normal, beach, normal, club, in every block of five stage values.</summary>
    public static StageTheme ThemeOf(int stage)
    {
        int t = ((stage + 1) % 5 + 5) % 5;
        return t switch
        {
            3 => StageTheme.Beach,
            0 => StageTheme.Club,
            _ => StageTheme.Normal,
        };
    }

    /// <summary>Index into the layout table for a stage value.</summary>
    public static int LayoutIndexOf(int stage) => LayoutIndexOf(stage, reuse: true);

    /// <summary>Index into the layout table for a stage value; without <paramref name="reuse"/> every stage value opens its own layout.</summary>
    public static int LayoutIndexOf(int stage, bool reuse)
    {
        if (reuse && ThemeOf(stage) != StageTheme.Normal && stage >= ReuseFrom) return stage - ReuseOffset;
        return stage;
    }

    /// <summary>
    /// The layouts of a table of <paramref name="tableLength"/> that no stage value opens under the
    /// reuse rule, in order (with 40 layouts: 27, 29, 32, 34, 37, 39).
    /// </summary>
    public static List<int> UnreachedLayouts(int tableLength)
    {
        var reached = new bool[Math.Max(0, tableLength)];
        for (int stage = 0; stage < tableLength; stage++) reached[ClampLayoutIndex(LayoutIndexOf(stage), tableLength)] = true;
        var list = new List<int>();
        for (int i = 0; i < reached.Length; i++) if (!reached[i]) list.Add(i);
        return list;
    }

    /// <summary>The clothes set the stage manager switches on for a theme (1 is only ever worn beside 2 or 3).</summary>
    public static int ClothesOf(StageTheme theme) => theme switch
    {
        StageTheme.Beach => 2,
        StageTheme.Club => 3,
        _ => 0,
    };

    /// <summary>Next level: both values up; past the last layout the stage value cycles through the last 30.</summary>
    public static Progress Advance(Progress p, int tableLength)
    {
        int stage = Up(p.Stage);
        if (stage > tableLength - 1) stage = Math.Max(0, tableLength - WrapBlock);
        return new Progress(stage, Up(p.CurrentStage));
    }

    /// <summary>
    /// Previous level: both values down; below stage 0 both become 0. The counter never drops
    /// below 0 either (a stage value set for testing can run ahead of the counter).
    /// </summary>
    public static Progress Back(Progress p)
    {
        int stage = Down(p.Stage);
        int current = Down(p.CurrentStage);
        if (stage < 0) return new Progress(0, 0);
        return new Progress(stage, Math.Max(0, current));
    }

    /// <summary>Back to the first layout; the level counter keeps its number.</summary>
    public static Progress Reset(Progress p) => p with { Stage = 0 };

    /// <summary>
    /// One stage value up without touching the counter. Past the last layout it cycles like the
    /// advance rule, so the stage value always names a layout of the table.
    /// </summary>
    public static Progress StepUp(Progress p, int tableLength)
    {
        int stage = Up(p.Stage);
        if (stage > tableLength - 1) stage = Math.Max(0, tableLength - WrapBlock);
        return p with { Stage = stage };
    }

    /// <summary>
    /// A layout index that lies inside a table of <paramref name="tableLength"/>: an index past the
    /// end folds into the last 30 layouts with the same theme (30 is a multiple of 5), a negative one
    /// becomes 0. Only a stage value stored from outside the rules (a test option, an old file) needs it.
    /// </summary>
    public static int ClampLayoutIndex(int index, int tableLength)
    {
        if (tableLength <= 0 || index < 0) return 0;
        if (index < tableLength) return index;
        int block = Math.Min(WrapBlock, tableLength);
        int first = tableLength - block;
        return first + (index - first) % block;
    }

    /// <summary>"Level " and the counter plus one.</summary>
    public static string LevelText(int currentStage) => "Level " + Up(currentStage);

    /// <summary>One more, staying at the largest integer instead of wrapping to a negative one.</summary>
    public static int Up(int value) => value == int.MaxValue ? value : value + 1;

    /// <summary>One less, staying at the smallest integer instead of wrapping to a positive one.</summary>
    public static int Down(int value) => value == int.MinValue ? value : value - 1;
}
