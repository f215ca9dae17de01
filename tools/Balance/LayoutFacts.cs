using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes.Crowd;
using TressRun.Scenes.Game;

namespace TressRun.Balance;

/// <summary>One rival of a layout: her strength and the waiting men the track offers before her.</summary>
public sealed record RivalFacts(int Strength, int MenBefore);

/// <summary>What a layout offers, read from its file: theme, rivals, men, pickups and saws.</summary>
public sealed record LayoutFacts(int Layout, StageTheme Theme, bool Reached, IReadOnlyList<RivalFacts> Rivals, int Men, int Pickups, int Saws)
{
    /// <summary>
    /// The decisions the level asks for: each group of waiting men (men closer than
    /// <see cref="GroupGap"/> along the track are one group), each shampoo, saw, phone and piece of gum.
    /// </summary>
    public int Decisions { get; init; }

    /// <summary>The named set pieces the layout is made of, in track order (none for a layout made before them).</summary>
    public IReadOnlyList<string> SetPieces { get; init; } = [];

    /// <summary>Waiting men this close along the track make one choice.</summary>
    public const float GroupGap = 6f;

    /// <summary>The theme's own phones and gum, which a layout without lists of its own plays with.</summary>
    public const int ThemePhones = 3, ThemeGum = 2;

    /// <summary>The layout table as the game reads it, with whether the stage rules ever open each layout.</summary>
    public static LayoutFacts[] LoadTable()
    {
        StageTransform[] layouts = LayoutLoader.LoadTable(Path.Combine(Resources.DefaultContentRoot, "layouts"), GameScene.Pools);
        var unreached = new HashSet<int>(StageRules.UnreachedLayouts(layouts.Length));
        var facts = new LayoutFacts[layouts.Length];
        for (int i = 0; i < layouts.Length; i++) facts[i] = Of(i, layouts[i], !unreached.Contains(i));
        return facts;
    }

    /// <summary>The strength of a level's rival <paramref name="rival"/> (from 0): the rival pool's entry, the last one for any further rival.</summary>
    public static int StrengthOf(int rival) => RivalContent.Strengths[Math.Min(rival, RivalContent.Strengths.Length - 1)];

    /// <summary>
    /// A layout's facts; its theme is the one its own stage value gives (the balance runs open
    /// layout N at stage value N), and the men before a rival are those waiting closer to the start.
    /// </summary>
    public static LayoutFacts Of(int index, StageTransform layout, bool reached)
    {
        var rivals = new List<RivalFacts>();
        for (int r = 0; r < layout.enemyWoman.Count; r++)
        {
            float z = layout.enemyWoman[r].Z;
            int before = layout.objectManPos.Count(p => p.Z < z);
            int strength = layout.rivalStrength != null && r < layout.rivalStrength.Count ? layout.rivalStrength[r] : StrengthOf(r);
            rivals.Add(new RivalFacts(strength, before));
        }
        int groups = 0;
        float last = float.NegativeInfinity;
        foreach (float z in layout.objectManPos.Select(p => p.Z).Order())
        {
            if (z - last > GroupGap) groups++;
            last = z;
        }
        int decisions = groups + layout.shampoo.Count + layout.saw.Count + (layout.phone?.Count ?? ThemePhones) + (layout.gum?.Count ?? ThemeGum);
        return new LayoutFacts(index, StageRules.ThemeOf(index), reached, rivals, layout.objectManPos.Count, layout.shampoo.Count, layout.saw.Count)
        {
            Decisions = decisions,
            SetPieces = layout.setPieces ?? [],
        };
    }
}
