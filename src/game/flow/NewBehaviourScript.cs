using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>Held by the scene; has no behaviour.</summary>
public sealed class NewBehaviourScript : Component
{
}
