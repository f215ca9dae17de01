using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>Marks a sticker object; it has no behaviour.</summary>
public sealed class Sticker : Component
{
}
