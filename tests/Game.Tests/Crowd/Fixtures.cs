/*
 * Builds the men and the player that crowd tests put in their scenes, with the references between
 * components already set.
 */
using TressRun.Game.Crowd;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Game.Tests.Crowd;

/// <summary>Small stand-ins of the scene's parts for the crowd tests.</summary>
static class Fixtures
{
    /// <summary>
    /// One controller serves all men made here; it is only built once, when the class is first
    /// used.
    /// </summary>
    static readonly AnimatorController manController = BuildManController();

    static AnimatorController BuildManController()
    {
        var c = new AnimatorController("Man").Bool("isBattle").Trigger("Reset").Trigger("isFollow").Trigger("Lose").Trigger("Win");
        c.AddLayer("Base", "Idle").States.Add(new AnimState { Name = "Idle" });
        return c;
    }

    public static ObjectMan Man(GameObject? parent, string name, Transform target)
    {
        // Without a parent the man becomes an object of his own at the top of the scene.
        GameObject go = parent?.CreateChild(name) ?? new GameObject(name);
        ObjectMan m = go.AddComponent<ObjectMan>();
        m.animator = go.AddComponent<Animator>();
        m.animator.Controller = manController;
        m.target = target;
        return m;
    }

    public static TestScript Player(GameObject parent)
    {
        GameObject go = parent.CreateChild("Player");
        go.Tag = "Player";
        TestScript p = go.AddComponent<TestScript>();
        go.AddComponent<PlayerBody>().IsTrigger = true;
        return p;
    }

    /// <summary>
    /// Expects a player made by Player above, which adds the PlayerBody this lookup relies on.
    /// </summary>
    public static Collider PlayerCollider(TestScript player) => player.GetComponent<PlayerBody>()!;

    public sealed class PlayerBody : Collider
    {
    }
}
