using TressRun.Platform;

namespace TressRun.Scenes.Hair;

/// <summary>The materials of the hair and its hazards, made fresh for each prefab that uses them.</summary>
public static class HairLooks
{
    /// <summary>
    /// Honey-gold hair: bright enough to stand out at 3 : 1 or more from every theme's road (dark
    /// asphalt, dark boardwalk planks, the club's deep tiles), and unlike the men's browns, black and
    /// sandy blond and the rival's near-black.
    /// </summary>
    public static readonly Color HairColor = Color.FromHex(0xffb52e);
    public static readonly Color RivalHairColor = Color.FromHex(0x1e1a2e);

    public static Material Hair(Color color) => new("Hair", color) { Gloss = 0.65f };

    /// <summary>A hidden segment: fully clear, so the strand draws nothing there.</summary>
    public static Material Alpha() => new("Hair Alpha", Color.Clear, RenderMode.Transparent);

    /// <summary>The starting look of a strand's segments: a little lighter toward the tip, as sunlit ends are.</summary>
    public static Material[] Gradient(Color root, int segments)
    {
        var looks = new Material[segments];
        Color tip = Color.Lerp(root, Color.FromHex(0xffe08a), 0.5f);
        for (int i = 0; i < segments; i++)
            looks[i] = new Material("Hair " + i, Color.Lerp(root, tip, i / (float)(segments - 1))) { Gloss = 0.65f };
        return looks;
    }

    // The saw's and the bottle's looks come from the presets' hazard and gift colours.
    public static Material Steel() => Look("Saw Steel", HazardPalette.Steel);
    public static Material DarkSteel() => Look("Saw Ring", HazardPalette.DarkSteel);
    public static Material SawHub() => Look("Saw Hub", HazardPalette.Red);
    public static Material Teeth() => Look("Saw Teeth", HazardPalette.Orange);
    public static Material Rail() => Look("Saw Rail", HazardPalette.Yellow);
    public static Material Warning() => Look("Saw Warning", HazardPalette.Yellow);
    public static Material WarningStripe() => Look("Saw Stripe", HazardPalette.Stripe);
    public static Material Bottle() => Look("Shampoo", GiftPalette.Aqua);
    public static Material BottleDeep() => Look("Shampoo Drop", GiftPalette.DeepAqua);
    public static Material Cap() => Look("Shampoo Cap", GiftPalette.Foam);
    public static Material Label() => Look("Shampoo Label", GiftPalette.Label);
    public static Material GiftRing() => new("Gift Ring", GiftPalette.Ring, RenderMode.Transparent);
    public static Material GiftRingRim() => new("Gift Ring Rim", GiftPalette.RingRim, RenderMode.Transparent);

    static Material Look(string name, Paint paint) => new(name, Color.FromHex(paint.Rgb)) { Gloss = paint.Gloss };
}
