namespace TressRun.Scenes;

/// <summary>Which theme an outfit belongs to; it decides the outfit's accessory.</summary>
public enum OutfitTheme { Beach, Street, Club }

/// <summary>
/// One outfit a man of the crowd can wear: shirt, trousers and an accessory colour (a cap on the
/// beach, a print in the street, a chain and shades in the club).
/// </summary>
public sealed record ManOutfit(string Name, OutfitTheme Theme, uint Top, uint Bottom, uint Extra);

/// <summary>The men's looks: outfits (in the order the stage manager picks them by index), skins and hair.</summary>
public static class MenLooks
{
    /// <summary>0 to 4 beach, 5 to 8 street, 9 and 10 club.</summary>
    public static readonly ManOutfit[] Outfits =
    [
        new("BeachTank", OutfitTheme.Beach, 0xffd23f, 0x2f9e8f, 0xffffff),
        new("BeachHawaii", OutfitTheme.Beach, 0xff6b6b, 0xf4e1c1, 0x4ecdc4),
        new("BeachLifeguard", OutfitTheme.Beach, 0xe63946, 0xe63946, 0xf1faee),
        new("BeachSurf", OutfitTheme.Beach, 0x48cae4, 0x023e8a, 0xffb703),
        new("BeachShirtless", OutfitTheme.Beach, 0xe8b98f, 0xff8fab, 0xffffff),
        new("StreetTee", OutfitTheme.Street, 0x8fb4e8, 0x2d3142, 0xffffff),
        new("StreetHoodie", OutfitTheme.Street, 0xc9d1dc, 0x1d3557, 0xef233c),
        new("StreetFlannel", OutfitTheme.Street, 0xe0574a, 0x3d405b, 0x22223b),
        new("StreetJacket", OutfitTheme.Street, 0x5f9a68, 0x343a40, 0xdad7cd),
        new("ClubSuit", OutfitTheme.Club, 0x222233, 0x111118, 0xffc83a),
        new("ClubNeon", OutfitTheme.Club, 0x8338ec, 0x14213d, 0x3af0ff),
    ];

    /// <summary>Skin tones, taken in turn through the pool of men.</summary>
    public static readonly uint[] Skins = [0xf1c27d, 0xe0ac69, 0xc68642, 0x8d5524, 0xffdbac, 0xd9a066];

    /// <summary>
    /// The men's legs and shoes under every outfit: light grey trousers and white trainers, so a man
    /// seen from behind is not a dark shape on the dark road beside his light rim.
    /// </summary>
    public const uint Legs = 0x9aa1ad, Shoes = 0xf0f0f0;

    /// <summary>Hair colours, taken in turn through the pool of men.</summary>
    public static readonly uint[] Hair = [0x2b1b10, 0x0f0f0f, 0x7a4a21, 0xd9b26f];
}
