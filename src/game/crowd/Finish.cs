using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>The finish marker; it holds the player controller for the scene and has no behaviour.</summary>
public sealed class Finish : Component
{
    public TestScript? player;
}
