using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Crowd;

/// <summary>
/// The aqua ring a waiting man stands in, the gifts' mark (<see cref="GiftPalette"/>): it shows
/// while he waits to be collected and goes once he has joined, been dropped or stands in a rival's
/// crowd.
/// </summary>
public sealed class GiftRing : Component
{
    public ObjectMan? man;
    public GameObject? ring;

    /// <summary>Puts a ring under <paramref name="man"/>.</summary>
    public static GiftRing Add(ObjectMan man)
    {
        GameObject ring = Shapes.Part(man.GameObject, "GiftRing", Mesh.Cylinder, Material(), new Vector3(0, 0.03f, 0), new Vector3(2.1f * Figure.DrawnScale, 0.02f, 2.1f * Figure.DrawnScale));
        Shapes.Part(ring, "Rim", Mesh.Cylinder, Rim(), new Vector3(0, -0.005f, 0), new Vector3(2.5f, 0.015f, 2.5f));
        var mark = man.GameObject.AddComponent<GiftRing>();
        mark.man = man;
        mark.ring = ring;
        return mark;
    }

    static Material Material() => Shapes.Own("GiftRing", GiftPalette.Ring, RenderMode.Transparent);
    static Material Rim() => Shapes.Own("GiftRingRim", GiftPalette.RingRim, RenderMode.Transparent);

    public override void Update()
    {
        if (man == null || ring == null) return;
        bool waiting = man.IsTarget && !man.isGet && !man.Enemy;
        if (ring.ActiveSelf != waiting) ring.SetActive(waiting);
    }
}
