using System.Globalization;
using TressRun.Game.Crowd;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun;

/// <summary>
/// The --trace file: one CSV line per frame with the camera and the player as drawn that frame
/// (blended between physics steps), the crowd's size and whether the game is paused. It shows
/// judder (a frame in which the camera stands still while the player runs), pauses and the crowd
/// over time. Lines are formatted into one reused buffer, so tracing allocates nothing per frame.
/// </summary>
public sealed class FrameTrace : IDisposable
{
    public const string Header = "frame,gameSeconds,cameraX,cameraY,cameraZ,playerX,playerY,playerZ,crowd,paused";

    readonly StreamWriter writer;
    readonly char[] line = new char[256];
    TestScript? player;
    Scene? searched;
    long frame;

    FrameTrace(StreamWriter writer)
    {
        this.writer = writer;
        writer.WriteLine(Header);
    }

    /// <summary>Opens the file (its folder is made); null with a log line when it cannot be written.</summary>
    public static FrameTrace? Open(string path, DebugLog log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            return new FrameTrace(new StreamWriter(full, append: false) { AutoFlush = false });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Trace file {path} could not be opened ({ex.Message}); the run goes on without a trace.");
            return null;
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
        var camera = cam != null ? cam.Transform.DrawnPosition : System.Numerics.Vector3.Zero;
        var body = player != null ? player.Transform.DrawnPosition : System.Numerics.Vector3.Zero;
        int crowd = HairManager.instance?.man.Count ?? 0;
        bool paused = hostPaused || !(engine.Time.TimeScale > 0f);

        int n = 0;
        Span<char> buf = line;
        Put(buf, ref n, frame);
        Put(buf, ref n, engine.Time.TimeAsDouble, "F4");
        Put(buf, ref n, camera.X); Put(buf, ref n, camera.Y); Put(buf, ref n, camera.Z);
        Put(buf, ref n, body.X); Put(buf, ref n, body.Y); Put(buf, ref n, body.Z);
        Put(buf, ref n, crowd);
        Put(buf, ref n, paused ? 1 : 0, last: true);
        writer.Write(buf[..n]);
        writer.Write('\n');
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

    public void Dispose() => writer.Dispose();
}
