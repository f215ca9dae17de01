using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Hair;
using TressRun.Game.Player;
using TressRun.Kit.Access;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Desktop.Tests;

/// <summary>The run camera as a player sees it at 540 × 960: the character, her hair, the crowd behind and the track ahead.</summary>
public class FramingTests
{
    const int ViewHeight = 960;

    sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 7, tempDataDir: true);
        public readonly TestScript Runner;

        public Run()
        {
            Engine e = Host.Engine;
            e.Settings.Set(Accessor.TestUrlSetting, "http://127.0.0.1:1/client/access");
            e.App.ScreenWidth = 540;
            e.App.ScreenHeight = ViewHeight;
            SceneCatalog.Install(e, new LaunchOptions { Headless = true });
            e.Scenes.LoadNow(GameScene.Name);
            Host.RunFrames(3);
            Runner = e.FindObjectOfType<TestScript>()!;
            e.UI.FindButton("StartButton")!.Click();
        }

        public CameraView View => RenderList.MakeCamera(Host.Engine.Render.ActiveCamera!, 540f / ViewHeight, Vector3.Zero);

        public void Dispose() => Host.Dispose();
    }

    static Vector3 Ndc(in CameraView v, Vector3 world)
    {
        Vector4 c = Vector4.Transform(new Vector4(world, 1), v.ViewProjection);
        return new Vector3(c.X / c.W, c.Y / c.W, c.W);
    }

    /// <summary>The character's drawn surface (her mesh parts' vertices), not the counter badge above her.</summary>
    static List<Vector3> CharacterPoints(TestScript runner)
    {
        Transform badge = runner.Transform.Find("CounterBadge")!;
        var points = new List<Vector3>();
        foreach (MeshRenderer r in runner.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.Transform.IsChildOf(badge)) continue;
            Matrix4x4 m = r.DrawnWorldMatrix();
            foreach (Vector3 v in Primitives.Build(r.Mesh.Shape).Positions) points.Add(Vector3.Transform(v, m));
        }
        return points;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-6f, false)]      // steered out to the men on the left
    [InlineData(6f, false)]
    [InlineData(-10.2f, false)]   // at the road's edges, wider than the view at her depth
    [InlineData(10.2f, false)]
    [InlineData(0f, true)]        // whipping the hair in a roll
    public void The_running_character_stands_8_percent_of_the_view_with_her_whole_39_segment_hair_in_it(float x, bool roll)
    {
        using var run = new Run();
        for (int i = 0; i < 29; i++) HairManager.instance!.LengthenHair();
        Transform cam = run.Host.Engine.Render.ActiveCamera!.Transform;
        float camX = run.Host.Engine.FindObjectOfType<CamFollow>()!.camOffset.X;
        Quaternion straight = cam.Rotation;
        run.Runner.Transform.Position = new Vector3(x, 0, 0);
        run.Host.RunSeconds(1.5f);
        // The camera turns after her only out of the middle, and never moves sideways.
        Assert.Equal(camX, cam.Position.X);
        if (x == 0) Assert.Equal(straight, cam.Rotation);
        if (roll)
        {
            run.Host.Engine.Input.FeedPointerDown(new Vector2(540, 1400));
            run.Host.Frame();
            run.Host.Engine.Input.FeedPointerUp(new Vector2(540, 1400));
        }
        float lowest = float.MaxValue;
        for (int frame = 0; frame < 60; frame++)
        {
            run.Host.Frame();
            CameraView v = run.View;
            List<Vector3> body = CharacterPoints(run.Runner);
            float top = body.Max(p => Ndc(v, p).Y), bottom = body.Min(p => Ndc(v, p).Y);
            float px = (top - bottom) / 2 * ViewHeight;
            // A roll curls her up: she is measured standing.
            if (!run.Runner.isRolling)
            {
                lowest = MathF.Min(lowest, px);
                Assert.True(px >= 0.08f * ViewHeight, $"frame {frame}: the character stands {px:F0} px of {ViewHeight} (fov {run.Host.Engine.Render.ActiveCamera!.FieldOfView}, cam {run.Host.Engine.Render.ActiveCamera!.Transform.Position}, her {run.Runner.Transform.Position} top {top} bottom {bottom})");
            }
            // Whole, and clear of the edges by a margin.
            foreach (Vector3 p in body)
                Assert.True(MathF.Abs(Ndc(v, p).X) <= 0.92f, $"frame {frame}: the character at x {x} reaches {Ndc(v, p).X:F2} across the view (camera turned {cam.EulerAngles.Y:F1})");
            Assert.Equal(camX, cam.Position.X);

            int shown = 0;
            foreach (HairMaterials strand in run.Host.Engine.FindObjectsOfType<HairMaterials>())
            {
                if (!strand.Transform.IsChildOf(run.Runner.Transform)) continue;
                Assert.Equal(HairMaterials.StartLength + 29, strand.objectIndex + 1);
                StrandRenderer s = strand.skinned!;
                for (int b = 0; b <= strand.objectIndex + 1 && b < s.Bones.Length; b++)
                {
                    Vector3 n = Ndc(v, s.Bones[b].DrawnPosition);
                    Assert.True(n.Z > 0 && MathF.Abs(n.X) <= 1f && MathF.Abs(n.Y) <= 1f, $"frame {frame}: hair bone {b} is out of view at {n}");
                    shown++;
                }
            }
            Assert.True(shown >= 4 * 39, $"only {shown} hair bones checked");
        }
        if (!roll) Assert.True(lowest < 0.2f * ViewHeight, $"the character is drawn {lowest:F0} px high: the measure is off");
        else Assert.True(run.Runner.isRolling, "the roll did not start");
    }

    [Fact]
    public void The_crowds_first_two_rows_behind_her_and_the_track_two_and_a_half_seconds_ahead_are_in_view()
    {
        using var run = new Run();
        // Eight men join, as hair touching them would make them; they run to their rows behind her.
        var men = new List<ObjectMan>();
        foreach (ObjectMan m in run.Host.Engine.FindObjectsOfType<ObjectMan>())
        {
            if (men.Count == 8) break;
            if (!m.IsActiveAndEnabled) continue;
            m.ConnetedPlayer();
            men.Add(m);
        }
        Assert.Equal(8, men.Count);
        run.Host.RunSeconds(4f);
        CameraView v = run.View;
        foreach (ObjectMan m in men)
        {
            // Readable: his head and shoulders at least, wherever he has got to in the chase.
            Vector3 n = Ndc(v, m.Transform.DrawnPosition + new Vector3(0, 1.6f, 0));
            Assert.True(MathF.Abs(n.X) <= 1 && MathF.Abs(n.Y) <= 1, $"follower {m.Name} ({m.Transform.Position - run.Runner.Transform.Position} behind her) is out of view at {n}");
        }
        // The track 50 units ahead (two and a half seconds at running speed), across the lanes where layouts put things.
        Vector3 at = run.Runner.Transform.Position;
        foreach (float dx in new[] { -7f, 0f, 7f })
        {
            Vector3 n = Ndc(v, new Vector3(dx, 0, at.Z + 2.5f * TestScript.RunSpeed));
            Assert.True(MathF.Abs(n.X) <= 1 && MathF.Abs(n.Y) <= 1, $"the track 50 ahead at x {dx} is out of view at {n}");
        }
    }
}
