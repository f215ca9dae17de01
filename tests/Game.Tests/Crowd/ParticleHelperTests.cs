/*
 * Checks the particle manager, which plays pooled effects at requested places, and the component
 * that plays an effect on a collision. Each test makes its host first, then builds the objects and
 * calls them directly, without running frames.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Game.Tests.Crowd;

public sealed class ParticleHelperTests
{
    /// <summary>
    /// Hands the same array to the manager and to the caller, so a test can look at the very
    /// effects the manager plays.
    /// </summary>
    static ParticleManager Pool(int size, out ParticleSystem[] effects)
    {
        var manager = new GameObject("Particles").AddComponent<ParticleManager>();
        effects = new ParticleSystem[size];
        for (int i = 0; i < size; i++) effects[i] = new GameObject("Get " + i).AddComponent<ParticleSystem>();
        manager.getItem = effects;
        return manager;
    }

    /// <summary>
    /// The index names the entry to be used next, which is calls % size: four calls on a pool of
    /// three leave 1, and a pool of one stays at 0.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 1)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 5, 0)]
    public void The_pool_is_used_in_turn(int size, int calls, int expectedIndex)
    {
        using var host = new HeadlessHost();
        ParticleManager manager = Pool(size, out ParticleSystem[] effects);
        for (int i = 0; i < calls; i++) manager.GetItmeParticlePlay(new Vector3(i, 0, 0));
        Assert.Equal(expectedIndex, manager.GetItemIndex);
        // The entry used last stands where the last call asked and plays.
        ParticleSystem last = effects[(calls - 1) % size];
        Assert.Equal(new Vector3(calls - 1, 0, 0), last.Transform.Position);
        Assert.True(last.IsPlaying);
    }

    /// <summary>
    /// The instance is shared by static access, so building a second manager must leave the first
    /// in place for code that already uses it.
    /// </summary>
    [Fact]
    public void The_first_manager_is_the_instance_and_a_second_is_not()
    {
        using var host = new HeadlessHost();
        ParticleManager first = Pool(1, out _);
        ParticleManager second = Pool(1, out _);
        Assert.Same(first, ParticleManager.instance);
        Assert.NotSame(second, ParticleManager.instance);
    }

    /// <summary>
    /// Size zero is the edge case of the turn-taking: there is no entry to pick and no remainder to
    /// take, so the index has to stay at 0.
    /// </summary>
    [Fact]
    public void An_empty_pool_logs_and_does_nothing()
    {
        using var host = new HeadlessHost();
        ParticleManager manager = Pool(0, out _);
        manager.GetItmeParticlePlay(Vector3.One);
        Assert.Equal(0, manager.GetItemIndex);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void A_collision_plays_the_effect_and_without_one_does_nothing()
    {
        using var host = new HeadlessHost();
        var with = new GameObject("Bumper").AddComponent<PlayOnParticle>();
        with.particle = with.GameObject.AddComponent<ParticleSystem>();
        // Its particle field is left unset on purpose, to send a collision to a component that has
        // nothing to play.
        var without = new GameObject("Quiet").AddComponent<PlayOnParticle>();
        var other = new GameObject("Wall").AddComponent<TestCollider>();
        var hit = new Collision(other, Vector3.Zero, Vector3.UnitY, Vector3.Zero);
        with.GameObject.SendCollisionEnter(hit);
        without.GameObject.SendCollisionEnter(hit);
        Assert.True(with.particle.IsPlaying);
        // The collision on the quiet object must not raise an exception that the engine would
        // count.
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    sealed class TestCollider : Collider
    {
    }
}
