using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Crowd;

/// <summary>
/// The rival pool's content. A layout places rival i into pool entry i, so the entries' strengths
/// are the game's difficulty steps.
/// </summary>
public static class RivalContent
{
    /// <summary>Strength of pool entry i (<c>maxManCount</c>): the first rival of a level is entry 0, a second one entry 1.</summary>
    public static readonly int[] Strengths = [6, 18];

    /// <summary>
    /// Men each rival of the pool has, parked until placed: a layout may ask a rival for any
    /// strength up to this (or her own strength, if larger).
    /// </summary>
    public const int MenEach = 16;

    /// <summary>
    /// Turns the pool's rival figures into rivals: her strength and its label, her heart, a trigger
    /// across the whole track (nobody slips past her), and her own crowd parked under her until the
    /// placement stands it behind her. <paramref name="makeFollower"/> builds one man of the game's
    /// follower kind under the given parent, following the given target.
    /// </summary>
    public static void Decorate(Transform[] pool, float trackWidth, Func<Transform, int, ObjectMan> makeFollower)
    {
        for (int i = 0; i < pool.Length; i++)
        {
            int strength = Strengths[Math.Min(i, Strengths.Length - 1)];
            GameObject go = pool[i].GameObject;
            var rival = go.AddComponent<EnemyWoman>();
            rival.maxManCount = strength;
            rival.animator = go.GetComponentInChildren<Animator>(includeInactive: true);
            rival.Heart = go.Transform.Find("Heart")?.GameObject;
            BoxCollider? gate = go.GetComponent<BoxCollider>();
            if (gate != null)
            {
                gate.Size = new Vector3(trackWidth, 4f, 2f);
                gate.Center = new Vector3(0, 2f, 0);
            }
            // Her strength hangs under her heart: a beaten rival loses both, and a reset brings both back.
            var labelAt = new Vector3(0, 5.6f * Figure.DrawnScale, 0);
            GameObject label = rival.Heart != null
                ? rival.Heart.CreateChild("Strength", labelAt - rival.Heart.Transform.LocalPosition)
                : go.CreateChild("Strength", labelAt);
            rival.manCount = label.AddComponent<TextLabel>();
            rival.manCount.Size = 1.6f;
            rival.manCount.Color = Color.White;
            for (int m = 0; m < Math.Max(strength, MenEach); m++)
            {
                ObjectMan man = makeFollower(go.Transform, 100 + i * 40 + m);
                man.GameObject.Name = $"Rival{i}Man{m:00}";
                man.Enemy = true;
                man.GameObject.SetActive(false);
                rival.man.Add(man);
            }
        }
    }
}
