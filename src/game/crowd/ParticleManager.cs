using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// The scene's pool of pickup effects, used in turn: each call moves the next effect to the given
/// point and (re)starts it, so nothing is created while the game runs.
/// </summary>
public sealed class ParticleManager : Component
{
    /// <summary>The scene's registered ParticleManager (the open scene's own; null while none is).</summary>
    public static ParticleManager? instance => SharedInstance.Of<ParticleManager>();

    /// <summary>The pooled pickup effects; at least one.</summary>
    public ParticleSystem[] getItem = [];

    int getItemIndex;

    /// <summary>The pool entry used next.</summary>
    public int GetItemIndex => getItemIndex;

    public override void Awake() => SharedInstance.Claim(this);

    /// <summary>Plays the next pooled effect at <paramref name="Pos"/>; an entry still playing is moved and restarted.</summary>
    public void GetItmeParticlePlay(Vector3 Pos)
    {
        if (getItem.Length == 0)
        {
            Log.Warning("ParticleManager: the pickup effect pool is empty.");
            return;
        }
        ParticleSystem effect = getItem[getItemIndex];
        if (effect != null)
        {
            effect.Transform.Position = Pos;
            effect.Play();
        }
        getItemIndex++;
        if (getItemIndex > getItem.Length - 1) getItemIndex = 0;
    }
}
