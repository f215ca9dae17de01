using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>Plays its effect whenever its object bumps into something solid.</summary>
public sealed class PlayOnParticle : Component
{
    /// <summary>May be left empty: a collision then does nothing.</summary>
    public ParticleSystem? particle;

    public override void OnCollisionEnter(Collision collision) => particle?.Play();
}
