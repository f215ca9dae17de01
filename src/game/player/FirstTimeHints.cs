using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>
/// Teaches the run in play: the first time a kind of thing (waiting men, shampoo, a saw, a phone,
/// gum, the rival) comes into reach ahead of the running player, a short hint for it shows for
/// <see cref="ShowSeconds"/> over the run, which goes on. Each kind's hint shows once per player:
/// it is marked in the preferences key <see cref="ShownKey"/> (a bit per kind) the moment it shows,
/// and <see cref="ResetAll"/> (the settings screen) brings them all back. One hint at a time, for
/// the kind she meets first; one that has been read gives way to a kind she is about to meet. While the roll prompt is up no hint
/// shows, and one that was showing waits under it and then finishes.
/// </summary>
public sealed class FirstTimeHints : Component
{
    /// <summary>The preferences key of the hints shown: bit i set once hint i has shown.</summary>
    public const string ShownKey = "hintsShown";
    public const float ShowSeconds = 3f, FadeSeconds = 0.25f;
    /// <summary>A hint that has been up this long gives way to the next kind when that is about to be met.</summary>
    public const float ReadSeconds = 1.5f;
    /// <summary>How near "about to be met" is: a second and a half of running.</summary>
    public const float Imminent = 30f;
    /// <summary>How far ahead of her a thing brings its hint: a little over two seconds of running.</summary>
    public const float Reach = 45f;

    /// <summary>One kind of thing and what its hint says.</summary>
    public sealed class Hint
    {
        public required string Name { get; init; }
        /// <summary>The hint's text, shown as it stands (one line, or two split where a long one breaks).</summary>
        public required string Text { get; init; }
        /// <summary>The things of this kind; one that is live and ahead of her within <see cref="Reach"/> brings the hint.</summary>
        public required Transform[] Things { get; init; }
        /// <summary>Whether a live thing counts (a waiting man, not one of her crowd); null counts every live one.</summary>
        public Func<Transform, bool>? Counts { get; init; }
        /// <summary>The badge beside the text: its colour (warm for hazards, cool for gifts) and its sign.</summary>
        public required Color Accent { get; init; }
        public required string Glyph { get; init; }
    }

    public TestScript? player;
    /// <summary>The roll tutorial's prompt: no hint shows while it is up.</summary>
    public GameObject? rollPrompt;
    public GameObject? panel;
    public CanvasGroup? group;
    public Text? line1;
    public Text? line2;
    public Image? accent;
    public Text? accentGlyph;
    public Hint[] hints = [];

    /// <summary>Where the lines sit in the plate: one line in the middle, two above and below it.</summary>
    public float lineGap = 36f;

    int current = -1;
    float shownFor;

    /// <summary>The hint on screen (or waiting under the roll prompt), or -1.</summary>
    public int Current => current;

    /// <summary>Brings every hint back: each shows again the next time its kind comes.</summary>
    public static void ResetAll(Engine engine) => engine.Prefs.DeleteKey(ShownKey);

    public static bool WasShown(Preferences prefs, int index) => (prefs.GetInt(ShownKey) & (1 << index)) != 0;

    public override void OnEnable() => Hide();

    public override void OnDisable() => Hide();

    void Hide()
    {
        current = -1;
        panel?.SetActive(false);
    }

    public override void Update()
    {
        bool prompting = rollPrompt is { ActiveInHierarchy: true };
        if (current >= 0)
        {
            if (prompting)
            {
                panel?.SetActive(false);
                return;
            }
            if (panel is { ActiveSelf: false }) panel.SetActive(true);
            shownFor += Time.DeltaTime;
            if (group != null) group.Alpha = Fade(shownFor);
            if (shownFor >= ShowSeconds) Hide();
            // Read by now, it gives way to a kind she is about to meet, whose hint would come too late after it.
            else if (shownFor >= ReadSeconds) Next(Imminent);
            return;
        }
        if (!prompting) Next(Reach);
    }

    /// <summary>Shows the hint not yet shown whose kind has the nearest thing within <paramref name="reach"/> ahead of her.</summary>
    void Next(float reach)
    {
        if (player == null || !player.isMoveing) return;
        int shown = Prefs.GetInt(ShownKey);
        int all = (1 << hints.Length) - 1;
        if ((shown & all) == all) return;
        float z = player.Transform.Position.Z;
        int best = -1;
        float nearest = reach;
        for (int i = 0; i < hints.Length; i++)
        {
            if ((shown & (1 << i)) != 0 || i == current) continue;
            float d = Nearest(hints[i], z);
            if (d <= nearest)
            {
                best = i;
                nearest = d;
            }
        }
        if (best >= 0) Show(best, shown);
    }

    /// <summary>How far ahead of <paramref name="z"/> the nearest live thing of the kind stands (infinity when none is ahead).</summary>
    static float Nearest(Hint h, float z)
    {
        float nearest = float.PositiveInfinity;
        foreach (Transform t in h.Things)
        {
            if (t == null || !t.GameObject.ActiveInHierarchy) continue;
            float dz = t.Position.Z - z;
            if (dz >= 0 && dz < nearest && (h.Counts == null || h.Counts(t))) nearest = dz;
        }
        return nearest;
    }

    void Show(int index, int shown)
    {
        Hint h = hints[index];
        Prefs.SetInt(ShownKey, shown | (1 << index));
        int split = h.Text.IndexOf('\n');
        if (line1 != null)
        {
            line1.Value = split < 0 ? h.Text : h.Text[..split];
            line1.Offset = line1.Offset with { Y = split < 0 ? 0 : -lineGap };
        }
        if (line2 != null)
        {
            line2.Value = split < 0 ? "" : h.Text[(split + 1)..];
            line2.Offset = line2.Offset with { Y = lineGap };
            line2.GameObject.SetActive(split >= 0);
        }
        if (accent != null) accent.Color = h.Accent;
        if (accentGlyph != null) accentGlyph.Value = h.Glyph;
        if (group != null) group.Alpha = 0f;
        current = index;
        shownFor = 0;
        panel?.SetActive(true);
        Log.Info($"Hint shown: {h.Name}");
    }

    /// <summary>In quickly, out quickly, fully there in between.</summary>
    static float Fade(float t) => Math.Clamp(MathF.Min(t, ShowSeconds - t) / FadeSeconds, 0f, 1f);
}
