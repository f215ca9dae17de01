using TressRun.Game.Crowd;
using TressRun.Platform;
using TressRun.Game.Autoplay;
using TressRun.Game.Player;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Crowd;

/// <summary>Adds the rivals, the finale and (with --autoplay) the built-in player to the game scene.</summary>
public static class CrowdSceneContent
{
    public const string Key = "crowd";

    public static void Register(Engine engine, bool autoplay) => GameSceneContent.Register(engine, Key, parts => Apply(parts, autoplay));

    static void Apply(GameSceneParts parts, bool autoplay)
    {
        var rivalsMen = new List<ObjectMan>();
        RivalContent.Decorate(parts.Rivals, Track.HalfWidth * 2f, (parent, index) =>
        {
            ObjectMan man = CrowdBuilder.Follower(parent, index, parent);
            rivalsMen.Add(man);
            return man;
        });
        // The men waiting on the track stand in the gifts' ring until they join; any man a phone
        // sends away, the track's or a won rival's, is seen walking off. The men are the pool's and
        // the rivals' just made, taken as they are rather than by a walk over the whole scene
        // (some 10,000 objects on the first build).
        foreach (Transform man in parts.Men)
            if (man.GameObject.GetComponent<ObjectMan>() is ObjectMan waiting) GiftRing.Add(waiting);
        foreach (Transform man in parts.Men)
            if (man.GameObject.GetComponent<ObjectMan>() is ObjectMan pooled) AddLeaving(pooled);
        foreach (ObjectMan man in rivalsMen) AddLeaving(man);
        var feedback = new GameObject("RunFeedback");
        RunFeedback.Build(feedback, parts.Player.Transform, parts.Hub.manCount);
        BattleClash.Build(feedback, RivalContent.Strengths.Max());

        var finale = new GameObject("Finale");
        Camera mainCam = parts.Camera.GetComponent<Camera>()!;
        FinaleParts built = FinaleContent.Build(finale, parts.Hub, parts.Runner, mainCam, parts.EndPoint.Position,
            Track.FinishZ, parts.ClearPanel, parts.RetryScreen);
        // Rebuilds switch the finale off and on: the stairs go back down and the stickers are parked.
        parts.InitObject.Add(finale);
        parts.StopParticle.AddRange(built.Effects);
        // The level clock restarts with every rebuild of the player's root.
        parts.Player.CreateChild("LevelRecorder").AddComponent<LevelRecorder>();

        if (autoplay) new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
    }

    static void AddLeaving(ObjectMan man)
    {
        var walk = man.GameObject.AddComponent<LeavingWalk>();
        walk.man = man;
        walk.model = man.Transform.Find("Model");
        if (walk.model != null) walk.handset = LeavingWalk.Handset(walk.model, 2.2f);
        walk.runSpeed = TestScript.RunSpeed;
    }
}
