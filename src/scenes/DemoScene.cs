using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes;

/// <summary>A small scene that shows the engine working: a track, a few characters, a camera.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().FieldOfView = 60;
        cam.Transform.Position = new Vector3(0, 12, -18);
        cam.Transform.LookAt(new Vector3(0, 0, 10));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);

        var track = new GameObject("Track");
        var r = track.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material("Track", Color.FromHex(0x8a8f99));
        track.Transform.LocalScale = new Vector3(24, 0.2f, 200);
        track.Transform.Position = new Vector3(0, -0.1f, 90);

        for (int i = 0; i < 5; i++)
        {
            var man = new GameObject("Man " + i);
            var body = man.AddComponent<MeshRenderer>();
            body.Mesh = Mesh.Capsule;
            body.Material = new Material("Shirt", Color.FromHsv(i / 5f, 0.6f, 0.9f));
            man.Transform.Position = new Vector3(-6 + i * 3, 1, 8 + i * 2);
            man.Transform.LocalScale = new Vector3(1, 2, 1);
        }
    }
}
