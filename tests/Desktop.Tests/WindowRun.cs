using System.Numerics;
using Raylib_cs;
using Material = TressRun.Platform.Material;
using Mesh = TressRun.Platform.Mesh;
using TressRun.Platform;
using PColor = TressRun.Platform.Color;

namespace TressRun.Desktop.Tests;

/// <summary>A window test that cannot run without a display is skipped, saying why.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.DisplayAvailable) Skip = "No display available (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run -a.";
    }
}

/// <summary>The pixels of a saved frame, RGBA.</summary>
public sealed class Picture
{
    public int Width;
    public int Height;
    public byte[] Rgba = [];

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>Pixels within <paramref name="tolerance"/> of a colour: count and mean position.</summary>
    public (int Count, Vector2 Mean) Find(byte r, byte g, byte b, int tolerance = 40)
    {
        int n = 0;
        var sum = Vector2.Zero;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = At(x, y);
                if (Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) > tolerance) continue;
                n++;
                sum += new Vector2(x, y);
            }
        return (n, n > 0 ? sum / n : new Vector2(float.NaN));
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) set.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return set.Count;
    }

    public static unsafe Picture Load(string path)
    {
        Raylib_cs.Image img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"{path} is not a readable picture");
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var pic = new Picture { Width = img.Width, Height = img.Height, Rgba = new byte[img.Width * img.Height * 4] };
        new ReadOnlySpan<byte>(img.Data, pic.Rgba.Length).CopyTo(pic.Rgba);
        Raylib.UnloadImage(img);
        return pic;
    }
}

/// <summary>Runs a small scene in a real window for a few frames and reads back a screenshot.</summary>
public static class WindowRun
{
    public const int Width = 270;
    public const int Height = 480;

    /// <summary>A path named <paramref name="name"/> in a fresh folder, removed when the test process exits.</summary>
    public static string TempPath(string name) => Path.Combine(TressRun.Tests.TempFolders.New("tressrun-window-"), name);

    /// <summary>
    /// The whole game in a window, started through its shell as the executable starts it, on a fresh
    /// data folder: the game scene first, the console quiet, and no pause at a lost focus (on a bare X
    /// server the focus follows the pointer, and other tests' windows come and go). <paramref name="onFrame"/>
    /// runs at the start of every frame with the engine and the frame number.
    /// </summary>
    public static GameWindowRun Game(string[] args, Action<Engine, long> onFrame)
    {
        string data = TempPath("data");
        var run = new GameWindowRun(data);
        try
        {
            CommandLine options = CommandLine.Parse(["--scene", "GameScene", "--data-dir", data, "--quiet", "--set", "pauseOnFocusLoss=false", .. args], out string? error);
            Assert.Null(error);
            var shell = new GameShell(options) { EngineReady = engine => engine.Input.FrameStarted += _ => onFrame(engine, engine.Time.FrameCount) };
            run.Exit = shell.Run();
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    public static Picture Shoot(Action<Scene> build, int frames = 3, Action<Engine, int>? beforeFrame = null, int width = Width, int height = Height)
    {
        string path = TempPath("frame.png");
        try
        {
            int exit = Run(build, frames, [(frames, path)], beforeFrame, width, height);
            Assert.Equal(0, exit);
            Assert.True(File.Exists(path), "the screenshot was not written");
            return Picture.Load(path);
        }
        finally
        {
            try { Directory.Delete(Path.GetDirectoryName(path)!, true); } catch (IOException) { }
        }
    }

    public static int Run(Action<Scene> build, int frames, List<(int, string)> shots, Action<Engine, int>? beforeFrame = null, int width = Width, int height = Height, Settings? settings = null)
    {
        using var engine = new Engine(new EngineOptions { Log = new DebugLog { ConsoleLevel = LogLevel.Warning }, Settings = settings });
        engine.Scenes.Register("Test", build);
        return DesktopHost.Run(engine, "Test", new DesktopOptions
        {
            Width = width,
            Height = height,
            MaxFrames = frames,
            Screenshots = shots,
            BeforeFrame = beforeFrame,
        });
    }

    /// <summary>A camera at z = −10 looking along +z, no fog, a black sky.</summary>
    public static void CameraLookingForward(Scene scene)
    {
        Engine e = scene.Engine;
        e.Render.Background = PColor.Black;
        e.Render.FogColor = PColor.Black;
        e.Render.FogStart = 1000;
        e.Render.FogEnd = 2000;
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>().FieldOfView = 60;
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public static Material Unlit(PColor c, RenderMode mode = RenderMode.Opaque) => new("Test", c, mode) { Unlit = true };

    public static MeshRenderer Box(string name, Vector3 position, Material material, float size = 2f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.Material = material;
        return r;
    }
}

/// <summary>A finished <see cref="WindowRun.Game"/>: its exit code and data folder, which goes with it.</summary>
public sealed class GameWindowRun(string dataDir) : IDisposable
{
    public int Exit { get; set; } = -1;
    public string DataDir => dataDir;

    public string DataFile(string name) => Path.Combine(dataDir, name);

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(dataDir)!, true); } catch (IOException) { }
    }
}
