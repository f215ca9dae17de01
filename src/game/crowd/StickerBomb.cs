using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>One flower sticker of the end screen.</summary>
public sealed class StickerBomb : Component
{
}
