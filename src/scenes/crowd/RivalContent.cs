using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Scenes.Crowd;

/// <summary>
/// The rival pool: each rival woman with her heart, her strength label, her trigger across the
/// whole track (nobody runs past her) and her own crowd standing behind her. A layout places rival
/// i into pool entry i, so the entries' strengths are the game's difficulty steps.
/// </summary>
public static class RivalContent
{
    /// <summary>Strength of pool entry i (<c>maxManCount</c>): the first rival of a level is entry 0, a second one entry 1.</summary>
    public static readonly int[] Strengths = [6, 14];

    static readonly AnimatorController controller = BuildController();

    static AnimatorController BuildController()
    {
        var c = new AnimatorController("Rival").Trigger("Reset").Trigger("Lose");
        AnimLayer layer = c.AddLayer("Base", "Idle");
        layer.States.Add(new AnimState { Name = "Idle", Length = 1.2f });
        layer.States.Add(new AnimState { Name = "Lose", Length = 1f, Loop = false });
        layer.Transitions.Add(new AnimTransition { To = "Lose", Conditions = [new(ConditionKind.Trigger, "Lose")] });
        layer.Transitions.Add(new AnimTransition { To = "Idle", Conditions = [new(ConditionKind.Trigger, "Reset")] });
        return c;
    }

    /// <summary>
    /// Builds the pool under <paramref name="parent"/>, parked far down the track. <paramref name="makeFollower"/>
    /// builds one man of the game's follower kind under the given parent, following the given target.
    /// </summary>
    public static Transform[] BuildPool(GameObject parent, Func<GameObject, Transform, ObjectMan> makeFollower)
    {
        var pool = new Transform[Strengths.Length];
        for (int i = 0; i < Strengths.Length; i++) pool[i] = BuildRival(parent, i, Strengths[i], makeFollower).Transform;
        return pool;
    }

    static GameObject BuildRival(GameObject parent, int index, int strength, Func<GameObject, Transform, ObjectMan> makeFollower)
    {
        GameObject go = parent.CreateChild("Rival " + index, new Vector3(0, 0, -200 - 20 * index));
        // She faces the player, down the track.
        go.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        var rival = go.AddComponent<EnemyWoman>();
        rival.maxManCount = strength;

        var gate = go.AddComponent<BoxCollider>();
        gate.IsTrigger = true;
        gate.Size = new Vector3(26, 6, 1.5f);
        gate.Center = new Vector3(0, 3, 0);

        GameObject body = go.CreateChild("Body");
        rival.animator = body.AddComponent<Animator>();
        rival.animator.Controller = controller;
        Part(body, "Dress", Mesh.Cone, new Vector3(0, 1.2f, 0), new Vector3(1.6f, 2.4f, 1.6f), Color.FromHex(0xc2185b));
        Part(body, "Torso", Mesh.Capsule, new Vector3(0, 2.6f, 0), new Vector3(0.9f, 1.1f, 0.7f), Color.FromHex(0xe91e63));
        Part(body, "Head", Mesh.Sphere, new Vector3(0, 3.75f, 0), new Vector3(0.8f, 0.9f, 0.8f), Color.FromHex(0xf1c27d));
        Part(body, "Hair", Mesh.Capsule, new Vector3(0, 3.2f, 0.35f), new Vector3(0.9f, 1.6f, 0.5f), Color.FromHex(0x3e2723));

        rival.Heart = go.CreateChild("Heart", new Vector3(0, 5.6f, 0));
        Part(rival.Heart, "Left", Mesh.Sphere, new Vector3(-0.3f, 0, 0), new Vector3(0.7f, 0.7f, 0.5f), Color.FromHex(0xff1744));
        Part(rival.Heart, "Right", Mesh.Sphere, new Vector3(0.3f, 0, 0), new Vector3(0.7f, 0.7f, 0.5f), Color.FromHex(0xff1744));
        Part(rival.Heart, "Point", Mesh.Cone, new Vector3(0, -0.45f, 0), new Vector3(0.9f, -0.7f, 0.5f), Color.FromHex(0xff1744));

        GameObject label = go.CreateChild("Strength", new Vector3(0, 7f, 0));
        rival.manCount = label.AddComponent<TextLabel>();
        rival.manCount.Size = 1.6f;
        rival.manCount.Color = Color.White;

        // Her men stand parked under her until the placement activates them.
        for (int m = 0; m < strength; m++)
        {
            ObjectMan man = makeFollower(go, go.Transform);
            man.GameObject.Name = $"Rival {index} man {m}";
            man.Enemy = true;
            man.GameObject.SetActive(false);
            rival.man.Add(man);
        }
        return go;
    }

    internal static void Part(GameObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        GameObject part = parent.CreateChild(name, position);
        part.Transform.LocalScale = scale;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
    }
}
