using TressRun.Platform;

namespace TressRun.Scenes;

/// <summary>
/// The colours of the things on the track, by what they do to a runner, so a player reads a thing
/// before she knows its name. Hazards (saws, phones, gum) are warm warning colours on angular,
/// spiked or striped shapes; gifts (shampoo, waiting men) are cool aqua on round shapes: bottles,
/// bubbles, rings. Orange against blue stays apart for every common kind of colour blindness, and
/// the shapes differ too. Neither family uses the interface's pink, so nothing on the road looks
/// like a button or a badge.
/// </summary>
public static class HazardPalette
{
    /// <summary>Warning orange: saw teeth, the phone's case, the gum.</summary>
    public static readonly Paint Orange = new("HazardOrange", 0xff6a13, 0.5f);
    /// <summary>Safety yellow: the saw gantry and the warning signs.</summary>
    public static readonly Paint Yellow = new("HazardYellow", 0xffc400, 0.4f);
    /// <summary>Alarm red: the saw's hub, the phone's hang-up button and its ringing marks.</summary>
    public static readonly Paint Red = new("HazardRed", 0xe8261c, 0.5f);
    /// <summary>The black of hazard stripes and of a warning sign's mark.</summary>
    public static readonly Paint Stripe = new("HazardStripe", 0x16161a, 0.3f);
    /// <summary>A saw blade's steel.</summary>
    public static readonly Paint Steel = new("BladeSteel", 0xdfe4ec, 0.95f);
    public static readonly Paint DarkSteel = new("BladeHub", 0x3c414b, 0.6f);
    /// <summary>A phone's glass around its lit screen.</summary>
    public static readonly Paint Glass = new("PhoneGlass", 0x101218, 0.95f);
    /// <summary>The ringing screen of a phone (drawn lit, it glows on any ground).</summary>
    public const uint CallScreen = 0xfff1c7;
    /// <summary>The gum: a chewed, sticky orange splat, and its wrapper.</summary>
    public static readonly Paint Gum = new("GumSplat", 0xff7a2e, 0.75f);
    public static readonly Paint GumLight = new("GumLight", 0xffa15c, 0.8f);
    public static readonly Paint Wrapper = new("GumWrapper", 0xffd23f, 0.5f);
}

/// <summary>The gifts' colours (see <see cref="HazardPalette"/>): fresh aqua and white.</summary>
public static class GiftPalette
{
    /// <summary>Shampoo bottles, the arch's bottles and the rings under waiting men.</summary>
    public static readonly Paint Aqua = new("GiftAqua", 0x18c8f0, 0.7f);
    public static readonly Paint DeepAqua = new("GiftDeepAqua", 0x0a86c8, 0.6f);
    public static readonly Paint Foam = new("GiftFoam", 0xffffff, 0.5f);
    /// <summary>The pale label on a bottle.</summary>
    public static readonly Paint Label = new("GiftLabel", 0xe6fbff, 0.3f);
    /// <summary>The ring a waiting man stands in, and the arch's bubbles: see-through aqua.</summary>
    public static readonly Color Ring = new(0.1f, 0.8f, 1f, 0.55f);
    /// <summary>The pale halo round a ring, so it stands out on a floor of any colour.</summary>
    public static readonly Color RingRim = new(0.9f, 1f, 1f, 0.6f);
    public static readonly Color Bubble = new(0.75f, 0.95f, 1f, 0.55f);
}

/// <summary>The street's rubbish bins: neither a hazard nor a gift, so neither family's colours.</summary>
public static class BinPalette
{
    public static readonly Paint Bin = new("BinGreen", 0x2e6b4f, 0.4f);
    public static readonly Paint Lid = new("BinLid", 0x245a41, 0.5f);
    public static readonly Paint Bag = new("BinBag", 0x22262e, 0.8f);
    public static readonly Paint Tie = new("BagTie", 0xf2f2f2, 0.3f);
    public static readonly Paint Paper = new("Paper", 0xf4f1de);
    public static readonly Paint Peel = new("Peel", 0xf6d743);
}
