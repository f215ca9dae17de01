using System.Globalization;
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun;

/// <summary>
/// The --trace file: one CSV line per frame with the camera and the player as drawn that frame
/// (blended between physics steps), the crowd's size, whether the game is paused, and how the
/// frame shows her: the camera's turn off the track's axis, her standing height as a part of the
/// view's height, and how many of her men are in view. It shows judder (a frame in which the
/// camera stands still while the player runs), pauses, the crowd over time and the framing. Lines
/// are formatted into one reused buffer, so tracing allocates nothing per frame.
/// </summary>
public sealed class FrameTrace : IDisposable
{
    public const string Header = "frame,gameSeconds,cameraX,cameraY,cameraZ,playerX,playerY,playerZ,crowd,paused,cameraYaw,heroineHeight,crowdInView";

    /// <summary>How one frame shows her: see <see cref="Measure"/>.</summary>
    public readonly record struct Framing(float CameraYaw, float HeroineHeight, int CrowdInView);

    /// <summary>
    /// The framing of a frame through <paramref name="camera"/> as drawn, for a view
    /// <paramref name="aspect"/> wide to 1 high: the camera's turn off the track's axis in degrees;
    /// the part of the view's height between her root and the point <paramref name="standingHeight"/>
    /// above it (her standing height, so a roll or a crouch does not change it); and how many of
    /// <paramref name="men"/> have their hip point (<paramref name="hipHeight"/> above their root) inside the view.
    /// </summary>
    public static Framing Measure(Camera camera, float aspect, Vector3 heroine, float standingHeight, List<ObjectMan> men, float hipHeight)
    {
        Vector3 feet = camera.DrawnViewportPoint(heroine, aspect);
        Vector3 crown = camera.DrawnViewportPoint(heroine + new Vector3(0, standingHeight, 0), aspect);
        float height = feet.Z > 0 && crown.Z > 0 ? (crown.Y - feet.Y) / 2 : 0;
        int inView = 0;
        for (int i = 0; i < men.Count; i++)
        {
            ObjectMan man = men[i];
            if (man == null) continue;
            Vector3 hip = camera.DrawnViewportPoint(man.Transform.DrawnPosition + new Vector3(0, hipHeight, 0), aspect);
            if (hip.Z > camera.NearClip && MathF.Abs(hip.X) <= 1 && MathF.Abs(hip.Y) <= 1) inView++;
        }
        return new Framing(camera.DrawnYaw, height, inView);
    }

    readonly StreamWriter writer;
    readonly string path;
    readonly RunOutputs outputs;
    readonly char[] line = new char[256];
    bool failed;
    TestScript? player;
    static readonly List<ObjectMan> noMen = [];
    Scene? searched;
    long frame;

    FrameTrace(StreamWriter writer, string path, RunOutputs outputs)
    {
        this.writer = writer;
        this.path = path;
        this.outputs = outputs;
        Guard(() => writer.WriteLine(Header));
    }

    /// <summary>Opens the file (its folder is made); null, noted as a failed output, when it cannot be written.</summary>
    public static FrameTrace? Open(string path, RunOutputs outputs)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            return new FrameTrace(new StreamWriter(full, append: false) { AutoFlush = false }, path, outputs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            outputs.Failed("--trace", path, ex.Message);
            return null;
        }
    }

    // A full disk stops the trace, once, and the run plays on.
    void Guard(Action write)
    {
        if (failed) return;
        try { write(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            failed = true;
            outputs.Failed("--trace", path, ex.Message);
        }
    }

    /// <summary>Writes the line of the frame just run; <paramref name="hostPaused"/> when the window held the game.</summary>
    public void Write(Engine engine, bool hostPaused)
    {
        frame++;
        // Looked up again only when the scene changes, so a scene without a player costs no search per frame.
        if (searched != engine.ActiveScene || player is { IsDestroyed: true })
        {
            searched = engine.ActiveScene;
            player = engine.FindObjectOfType<TestScript>(includeInactive: true);
        }
        Camera? cam = engine.Render.ActiveCamera;
        Vector3 camera = cam != null ? cam.DrawnPosition : Vector3.Zero;
        Vector3 body = player != null ? player.Transform.DrawnPosition : Vector3.Zero;
        HairManager? hub = HairManager.instance;
        int crowd = hub?.man.Count ?? 0;
        bool paused = hostPaused || engine.Time.IsPaused;
        float aspect = engine.App.ScreenWidth / (float)Math.Max(1, engine.App.ScreenHeight);
        Framing framing = cam != null && player != null
            ? Measure(cam, aspect, body, PlayerBuilder.StandingHeight, hub?.man ?? noMen, CrowdBuilder.HipHeight)
            : default;

        int n = 0;
        Span<char> buf = line;
        Put(buf, ref n, frame);
        Put(buf, ref n, engine.Time.TimeAsDouble, "F4");
        Put(buf, ref n, camera.X); Put(buf, ref n, camera.Y); Put(buf, ref n, camera.Z);
        Put(buf, ref n, body.X); Put(buf, ref n, body.Y); Put(buf, ref n, body.Z);
        Put(buf, ref n, crowd);
        Put(buf, ref n, paused ? 1 : 0);
        Put(buf, ref n, framing.CameraYaw);
        Put(buf, ref n, framing.HeroineHeight);
        Put(buf, ref n, framing.CrowdInView, last: true);
        if (failed) return;
        try
        {
            writer.Write(buf[..n]);
            writer.Write('\n');
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException)
        {
            failed = true;
            outputs.Failed("--trace", path, ex.Message);
        }
    }

    static void Put(Span<char> buf, ref int n, float v) => Put(buf, ref n, v, "F4");

    static void Put(Span<char> buf, ref int n, double v, string format)
    {
        v.TryFormat(buf[n..], out int w, format, CultureInfo.InvariantCulture);
        n += w;
        buf[n++] = ',';
    }

    static void Put(Span<char> buf, ref int n, long v, bool last = false)
    {
        v.TryFormat(buf[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        if (!last) buf[n++] = ',';
    }

    public void Dispose()
    {
        Guard(writer.Flush);
        try { writer.Dispose(); }
        catch (Exception ex) when (ex is IOException or NotSupportedException) { }
    }
}
