/*
 * Checks that colour tells the player what to avoid and what to take, and that markers on men and
 * rivals come and go with their state. Material colours are turned into hues by HueOf, gathered
 * over whole object trees by HuesUnder, and judged by the Warm and Cool ranges. Parts too grey or
 * dark to have a hue are passed over.
 */
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Game.Tests.Run;

/// <summary>The things on the track say what they are by their colours: hazards warm, gifts cool, none pink.</summary>
public sealed class ObjectLookTests
{
    /// <summary>Hue in degrees, or null for a colour too grey or dark to read as one.</summary>
    static float? HueOf(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        // Dark means the strongest channel is under 0.35; grey means the spread is under 30
        // percent of it. (0.8, 0.6, 0.6) spreads 0.2, less than 0.24, and gives null. What passes
        // has a spread above zero, so the divisions below are sound.
        if (max < 0.35f || max - min < 0.3f * max) return null;
        float d = max - min, h;
        if (max == c.R) h = (c.G - c.B) / d % 6f;
        else if (max == c.G) h = (c.B - c.R) / d + 2f;
        else h = (c.R - c.G) / d + 4f;
        h *= 60f;
        // The remainder keeps its sign in C#, so reds leaning to blue come out negative: (1, 0,
        // 0.5) gives -30, wrapped to 330, a pink that is neither warm nor cool.
        return h < 0 ? h + 360f : h;
    }

    static IEnumerable<(string Part, float Hue)> HuesUnder(GameObject root)
    {
        // Inactive parts are included, so a theme that is not showing can be checked as well.
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (HueOf(r.Material.Color) is float h) yield return (root.Name + "/" + r.GameObject.Name, h);
    }

    /// <summary>
    /// Looks only at the theme's direct children, and the case of the prefix matters.
    /// </summary>
    static List<GameObject> Named(GameObject theme, string prefix) =>
        theme.Transform.Children.Where(t => t.Name.StartsWith(prefix, StringComparison.Ordinal)).Select(t => t.GameObject).ToList();

    /// <summary>
    /// Warm runs across the 0 degree seam, from 350 through red to yellow at 60, hence the "or";
    /// Cool is one plain range.
    /// </summary>
    static bool Warm(float hue) => hue <= 60f || hue >= 350f;
    static bool Cool(float hue) => hue >= 170f && hue <= 215f;

    [Theory]
    [InlineData(StageTheme.Normal)]
    [InlineData(StageTheme.Beach)]
    [InlineData(StageTheme.Club)]
    public void Hazards_are_warm_and_gifts_cool_in_every_theme(StageTheme theme)
    {
        using var run = new RunFixture(stage: 3);
        GameObject scenery = run.Theme(theme);
        var hazards = Named(scenery, "Phone").Concat(Named(scenery, "Gum")).Concat(run.Manager.objswasList.Select(t => t.GameObject)).ToList();
        var gifts = Named(scenery, "ShampooArch").Concat(run.Manager.objhairList.Select(t => t.GameObject)).ToList();
        // Without these two checks, a renamed object would leave a list empty and the loops would
        // pass without testing anything.
        Assert.NotEmpty(hazards);
        Assert.NotEmpty(gifts);
        foreach (var (part, hue) in hazards.SelectMany(HuesUnder))
            Assert.True(Warm(hue), $"{part}: hue {hue:0}° is not a warning colour");
        foreach (var (part, hue) in gifts.SelectMany(HuesUnder))
            Assert.True(Cool(hue), $"{part}: hue {hue:0}° is not a gift colour");
    }

    [Fact]
    public void A_waiting_man_stands_in_a_gift_ring_that_goes_when_he_joins()
    {
        using var run = new RunFixture(stage: 3);
        ObjectMan man = run.Manager.objmanList.Select(t => t.GameObject).First(g => g.ActiveSelf).GetComponent<ObjectMan>()!;
        GameObject ring = man.Transform.Find("GiftRing")!.GameObject;
        Assert.True(ring.ActiveInHierarchy);
        // Value throws on a null hue, so the ring must have a readable colour as well as a cool
        // one.
        Assert.True(Cool(HueOf(ring.GetComponent<MeshRenderer>()!.Material.Color)!.Value));
        man.ConnetedPlayer();
        run.Host.Frame();
        Assert.False(ring.ActiveInHierarchy);
    }

    [Fact]
    public void A_beaten_rival_loses_her_strength_label_and_a_reset_brings_it_back()
    {
        using var run = new RunFixture(stage: 3);
        EnemyWoman rival = run.Manager.objwomanList.Select(t => t.GameObject).First(g => g.ActiveSelf).GetComponent<EnemyWoman>()!;
        Assert.True(rival.manCount!.GameObject.ActiveInHierarchy);
        Assert.Equal(rival.maxManCount.ToString(), rival.manCount.Text);
        rival.BattleLose();
        Assert.False(rival.manCount.GameObject.ActiveInHierarchy);
        // Switching her off and on is the reset here: the label must return on activation, before
        // any frame runs.
        rival.GameObject.SetActive(false);
        rival.GameObject.SetActive(true);
        Assert.True(rival.manCount.GameObject.ActiveInHierarchy);
    }
}
