/*
 * Builds a fixed load for the renderer and keeps it moving. BenchScene.Build makes the camera,
 * light, track, crowd and interface once, then hands the camera, counter and progress bar to the
 * BenchRun on the crowd object. BenchRun.Update derives positions and numbers from game time
 * instead of adding up steps, so the motion stops with the time scale. It treats each child of the
 * crowd as a runner, so anything else parented there would bob too.
 */
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes;

/// <summary>
/// The renderer's measuring scene: 100 primitive characters of ten parts each running in rows of
/// four down the track behind a camera, with the interface of a level on top.
/// </summary>
public static class BenchScene
{
    public const string Name = "Bench";
    public const int Characters = 100;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>().FieldOfView = 60;
        var crowd = new GameObject("Crowd");
        var run = crowd.AddComponent<BenchRun>();
        run.CameraTransform = cam.Transform;

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);

        var track = new GameObject("Track");
        var r = track.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = new Material("Track", Color.FromHex(0xe8e1d5));
        track.Transform.LocalScale = new Vector3(24, 0.2f, 2000);
        track.Transform.Position = new Vector3(0, -0.1f, 990);

        float[] columns = [-3, 3, -6, 6];
        for (int i = 0; i < Characters; i++)
        {
            // Integer division gives the row and the remainder the column: man 5 stands at x 3, z
            // -3.3, and man 99 at x 6, z -79.2.
            var pos = new Vector3(columns[i % 4], 0, -(i / 4) * 3.3f);
            GameObject man = Character("Man " + i, pos, Color.FromHsv(i * 0.137f, 0.6f, 0.9f));
            man.Transform.SetParent(crowd.Transform, false);
        }

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        AddText(canvasObject, "Level", "Level 7", 90, new Vector2(0, 60));
        AddText(canvasObject, "Count", "100", 70, new Vector2(0, 170));
        GameObject bar = canvasObject.CreateChild("Progress");
        var img = bar.AddComponent<Image>();
        img.Anchor = Anchors.TopCenter;
        img.Pivot = Anchors.TopCenter;
        img.Offset = new Vector2(0, 260);
        img.Size = new Vector2(700, 40);
        img.Color = Color.FromHex(0xff4f8b);
        img.Fill = FillMethod.Horizontal;
        // Holds only until BenchRun first updates and sets the fill from game time; the count's
        // "100" is replaced in the same way.
        img.FillAmount = 0.6f;
        // The name must match the one given to AddText above, since a failed lookup is not handled
        // here.
        run.Counter = canvasObject.Transform.Find("Count")!.GameObject.GetComponent<Text>();
        run.Progress = img;
    }

    static void AddText(GameObject canvas, string name, string value, float size, Vector2 offset)
    {
        GameObject go = canvas.CreateChild(name);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Anchor = Anchors.TopCenter;
        t.Pivot = Anchors.TopCenter;
        t.Offset = offset;
        t.Size = new Vector2(900, size * 1.3f);
    }

    /// <summary>A man of ten primitive parts: body, head, two arms, two legs, two eyes, two shoes.</summary>
    public static GameObject Character(string name, Vector3 position, Color shirt)
    {
        // Brings six parts; the loop below adds an eye and a shoe on each side, which makes ten.
        GameObject man = DemoScene.Character(name, position, shirt);
        var eye = new Material("Eye", Color.FromHex(0x202028));
        var shoe = new Material("Shoe", Color.FromHex(0xf4f4f4));
        for (int s = -1; s <= 1; s += 2)
        {
            DemoScene.Part(man, "Eye", Mesh.Sphere, new Vector3(s * 0.18f, 3.5f, -0.4f), new Vector3(0.14f, 0.14f, 0.1f), eye);
            DemoScene.Part(man, "Shoe", Mesh.Box, new Vector3(s * 0.25f, 0.05f, -0.1f), new Vector3(0.36f, 0.2f, 0.6f), shoe);
        }
        return man;
    }
}

/// <summary>Moves the bench crowd down the track with a little bob, the camera behind it, and counts on screen.</summary>
public sealed class BenchRun : Component
{
    public Transform? CameraTransform;
    public Text? Counter;
    public Image? Progress;
    /// <summary>
    /// Lower than a count taken from game time, so the first Update writes its number over the
    /// built text.
    /// </summary>
    int shown = -1;

    public override void Update()
    {
        float t = Time.GameTime;
        Transform crowd = Transform;
        crowd.Position = new Vector3(0, 0, t * 20f);
        for (int i = 0; i < crowd.ChildCount; i++)
        {
            Transform man = crowd.GetChild(i);
            Vector3 p = man.LocalPosition;
            // Only the height changes, between 0 and 0.3; the index shifts each man by one radian,
            // so neighbours bob out of step.
            man.LocalPosition = new Vector3(p.X, MathF.Abs(MathF.Sin(t * 8f + i)) * 0.3f, p.Z);
        }
        // Comes after the crowd has moved, so the camera uses this frame's position and does not
        // trail by one.
        if (CameraTransform != null)
        {
            // From behind the last row, looking down the crowd toward +z.
            CameraTransform.Position = crowd.Position + new Vector3(0, 16, -48);
            CameraTransform.LookAt(crowd.Position + new Vector3(0, 0, 4));
        }
        // Whole game seconds; the string is rebuilt only when this number changes, not on each
        // frame.
        int count = (int)t;
        if (Counter != null && count != shown)
        {
            shown = count;
            Counter.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // The division comes first: at 45 seconds, 1.5 leaves 0.5, so the bar starts again every
        // 30 seconds.
        if (Progress != null) Progress.FillAmount = t / 30f % 1f;
    }
}
