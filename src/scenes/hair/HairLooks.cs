using TressRun.Platform;

namespace TressRun.Scenes.Hair;

/// <summary>The materials of the hair and its hazards, made fresh for each prefab that uses them.</summary>
public static class HairLooks
{
    /// <summary>Chestnut hair with a soft sheen.</summary>
    public static readonly Color HairColor = Color.FromHex(0x7a4322);
    public static readonly Color RivalHairColor = Color.FromHex(0x1e1a2e);

    public static Material Hair(Color color) => new("Hair", color) { Gloss = 0.65f };

    /// <summary>A hidden segment: fully clear, so the strand draws nothing there.</summary>
    public static Material Alpha() => new("Hair Alpha", Color.Clear, RenderMode.Transparent);

    /// <summary>The starting look of a strand's segments: a little lighter toward the tip, as sunlit ends are.</summary>
    public static Material[] Gradient(Color root, int segments)
    {
        var looks = new Material[segments];
        Color tip = Color.Lerp(root, Color.FromHex(0xc98a4b), 0.45f);
        for (int i = 0; i < segments; i++)
            looks[i] = new Material("Hair " + i, Color.Lerp(root, tip, i / (float)(segments - 1))) { Gloss = 0.65f };
        return looks;
    }

    public static Material Steel() => new("Saw Steel", Color.FromHex(0xc7ccd6)) { Gloss = 0.9f };
    public static Material DarkSteel() => new("Saw Hub", Color.FromHex(0x4a4f5a)) { Gloss = 0.6f };
    public static Material Rail() => new("Saw Rail", Color.FromHex(0xf2b233)) { Gloss = 0.4f };
    public static Material Bottle() => new("Shampoo", Color.FromHex(0xe85d9c)) { Gloss = 0.7f };
    public static Material Cap() => new("Shampoo Cap", Color.FromHex(0xffffff)) { Gloss = 0.5f };
    public static Material Label() => new("Shampoo Label", Color.FromHex(0x6fd3f2)) { Gloss = 0.3f };
}
