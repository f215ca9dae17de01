using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>Marks the garbage props.</summary>
#pragma warning disable CS8981 // the game's own lower-case name
public sealed class garbage : Component
{
}
