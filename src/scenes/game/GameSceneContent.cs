using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// The named pieces of a freshly built game scene, handed to the content that other parts of the
/// game add to it (the hair on the player's head, the rivals' crowds, pickups, saws, the end screen).
/// </summary>
public sealed class GameSceneParts
{
    public required Scene Scene { get; init; }
    public required GameObject Player { get; init; }
    public required TestScript Runner { get; init; }
    /// <summary>The player's head; hair strands hang from it.</summary>
    public required GameObject Head { get; init; }
    public required HairManager Hub { get; init; }
    public required CamFollow Camera { get; init; }
    public required GameObject Canvas { get; init; }
    public required GameObject RetryScreen { get; init; }
    public required GameObject ClearPanel { get; init; }
    public required ObjectManPos FinishArea { get; init; }
    public required Transform EndPoint { get; init; }
    public required Transform[] Rivals { get; init; }
    public required Transform[] Pickups { get; init; }
    public required Transform[] Saws { get; init; }
    public required Transform[] Men { get; init; }
    /// <summary>Root objects switched off and on by a rebuild; content may add its own.</summary>
    public required List<GameObject> InitObject { get; init; }
    public required List<ParticleSystem> StopParticle { get; init; }
    public required List<GameObject> FalseUI { get; init; }
    public required List<GameObject> TrueUI { get; init; }
}

/// <summary>
/// Extensions of the game scene, applied in registration order at the end of its build, before the
/// stage manager is created (so it sees their objects). Registering a key again replaces it. Each
/// engine keeps its own list, so two games in one process (tests) build their own scenes.
/// </summary>
public static class GameSceneContent
{
    sealed class Registry
    {
        public readonly List<(string key, Action<GameSceneParts> apply)> Extensions = new();
    }

    static Registry Of(Engine engine) => engine.Services.GetOrAdd(static () => new Registry());

    public static void Register(Engine engine, string key, Action<GameSceneParts> apply)
    {
        var extensions = Of(engine).Extensions;
        int i = extensions.FindIndex(e => e.key == key);
        if (i >= 0) extensions[i] = (key, apply);
        else extensions.Add((key, apply));
    }

    internal static void Apply(GameSceneParts parts)
    {
        Engine engine = parts.Scene.Engine;
        foreach (var (key, apply) in Of(engine).Extensions.ToArray())
        {
            try { apply(parts); }
            catch (Exception ex) when (ex is not ContentException)
            {
                engine.Log.Error($"Game scene content '{key}' failed: {ex}");
            }
        }
    }
}
