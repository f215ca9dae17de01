using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Hair;
using TressRun.Game.Player;
using TressRun.Kit.Access;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Desktop.Tests;

/// <summary>The run camera as a player sees it at 540 × 960: the character, her hair, the crowd behind and the road ahead.</summary>
public class FramingTests
{
    const int ViewHeight = 960;

    sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 7, tempDataDir: true);
        public readonly TestScript Runner;

        public Run(int stage = 0)
        {
            Engine e = Host.Engine;
            e.Prefs.SetInt(StageRules.StageKey, stage);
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

    /// <summary>Her drawn body as a box across and up the view: every mesh point of her, not her hair's tubes nor the counter badge.</summary>
    static (float Left, float Right, float Bottom, float Top) Extent(in CameraView v, List<Vector3> points)
    {
        float l = float.MaxValue, r = float.MinValue, b = float.MaxValue, t = float.MinValue;
        foreach (Vector3 p in points)
        {
            Vector3 n = Ndc(v, p);
            l = MathF.Min(l, n.X); r = MathF.Max(r, n.X); b = MathF.Min(b, n.Y); t = MathF.Max(t, n.Y);
        }
        return (l, r, b, t);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-6f, false)]      // steered out to the men on the left
    [InlineData(6f, false)]
    [InlineData(-10.2f, false)]   // at the road's edges
    [InlineData(10.2f, false)]
    [InlineData(0f, true)]        // whipping the hair in a roll
    public void The_camera_looks_straight_down_the_track_and_shows_her_whole_over_6_percent_of_the_view_with_her_whole_39_segment_hair(float x, bool roll)
    {
        using var run = new Run();
        for (int i = 0; i < 29; i++) HairManager.instance!.LengthenHair();
        Camera camera = run.Host.Engine.Render.ActiveCamera!;
        Transform cam = camera.Transform;
        float camX = run.Host.Engine.FindObjectOfType<CamFollow>()!.camOffset.X;
        Quaternion straight = cam.Rotation;
        run.Runner.Transform.Position = new Vector3(x, 0, 0);
        run.Host.RunSeconds(1.5f);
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
            // Never turned, its own place on the track's axis wherever she is steered; the drawn
            // view slides a little after her, never so far that a road edge at her depth or 40
            // units ahead leaves the view.
            Assert.Equal(straight, cam.Rotation);
            Assert.Equal(0f, camera.DrawnYaw, 3);
            Assert.Equal(camX, cam.Position.X);
            CameraView v = run.View;
            AssertRoadInView(v, run.Runner.Transform.DrawnPosition);
            (float left, float right, float bottom, float top) = Extent(v, CharacterPoints(run.Runner));
            float px = (top - bottom) / 2 * ViewHeight;
            // A roll curls her up: she is measured standing.
            if (!run.Runner.isRolling)
            {
                lowest = MathF.Min(lowest, px);
                Assert.True(px >= 0.06f * ViewHeight, $"frame {frame}: the character stands {px:F0} px of {ViewHeight} (her {run.Runner.Transform.Position} top {top} bottom {bottom})");
            }
            // Whole, and clear of the edges by a margin.
            Assert.True(left >= -0.95f && right <= 0.95f && bottom >= -0.95f && top <= 0.95f, $"frame {frame}: the character at x {x} spans {left:F2} … {right:F2} across and {bottom:F2} … {top:F2} up the view");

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

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]   // steered a little out of the middle: the far column of men is still in
    [InlineData(4.5f)]   // steered out: the view slides after her and keeps the far column in
    [InlineData(-4.5f)]
    [InlineData(5.5f)]   // steered further: the slide is at its limit, the far column at the road's edge
    [InlineData(-5.5f)]
    public void Her_first_three_rows_of_men_the_whole_road_at_her_depth_and_40_units_ahead_are_in_view_and_no_man_covers_her(float x)
    {
        using var run = new Run();
        run.Runner.Transform.Position = new Vector3(x, 0, 0);
        // Twelve men join, as hair touching them would make them; they run to their rows behind her.
        var men = new List<ObjectMan>();
        foreach (ObjectMan m in run.Host.Engine.FindObjectsOfType<ObjectMan>(includeInactive: true))
        {
            if (men.Count == 12) break;
            if (m.Enemy || m.Transform.Parent?.Name != "Men") continue;
            // The first level places fewer: parked men of the pool are stood on the track too.
            if (!m.GameObject.ActiveSelf)
            {
                m.Transform.Position = new Vector3(x, 0, 30 + men.Count);
                m.GameObject.SetActive(true);
            }
            m.ConnetedPlayer();
            men.Add(m);
        }
        Assert.Equal(12, men.Count);
        // Up to their full pace, and a little over a second at it.
        run.Host.RunSeconds(3.2f);
        for (int frame = 0; frame < 30; frame++)
        {
            run.Host.Frame();
            CameraView v = run.View;
            (float left, float right, float bottom, float top) = Extent(v, CharacterPoints(run.Runner));
            foreach (ObjectMan m in men)
            {
                Vector3 hip = Ndc(v, m.Transform.DrawnPosition + new Vector3(0, CrowdBuilder.HipHeight, 0));
                Assert.True(MathF.Abs(hip.X) <= 1 && MathF.Abs(hip.Y) <= 1, $"follower {m.Name} ({m.Transform.Position - run.Runner.Transform.Position} from her) is out of view at {hip}");
                // Every man runs behind her, nearer the camera: his drawn body stays off hers.
                var body = new List<Vector3>();
                foreach (MeshRenderer r in m.GetComponentsInChildren<MeshRenderer>())
                {
                    if (!r.IsActiveAndEnabled || !r.Visible) continue;
                    Matrix4x4 mm = r.DrawnWorldMatrix();
                    foreach (Vector3 p in Primitives.Build(r.Mesh.Shape).Positions) body.Add(Vector3.Transform(p, mm));
                }
                (float ml, float mr, float mb, float mt) = Extent(v, body);
                bool overlaps = ml < right && mr > left && mb < top && mt > bottom;
                Assert.False(overlaps, $"frame {frame}: follower {m.Name} ({ml:F2} … {mr:F2}, {mb:F2} … {mt:F2}) covers her ({left:F2} … {right:F2}, {bottom:F2} … {top:F2})");
            }
            AssertRoadInView(v, run.Runner.Transform.DrawnPosition);
        }
    }

    /// <summary>The road's whole width at her depth, and 40 units ahead of her (two seconds of running).</summary>
    static void AssertRoadInView(in CameraView v, Vector3 at)
    {
        foreach (float dz in new[] { 0f, 40f })
            foreach (float rx in new[] { -Track.HalfWidth, 0f, Track.HalfWidth })
            {
                Vector3 n = Ndc(v, new Vector3(rx, 0, at.Z + dz));
                Assert.True(MathF.Abs(n.X) <= 1 && MathF.Abs(n.Y) <= 1, $"with her at x {at.X:F2} the road at x {rx}, {dz} ahead of her, is out of view at {n}");
            }
    }

    /// <summary>The contrast of two colours as the web's accessibility rules measure it: (lighter + 0.05) / (darker + 0.05) of their relative luminances.</summary>
    static float Contrast(Color a, Color b)
    {
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Theory]
    [InlineData(0)]   // the street's asphalt
    [InlineData(2)]   // the beach's boardwalk
    [InlineData(4)]   // the club's floor and its tiles
    public void She_reads_first_her_rim_contrasts_at_least_4_5_to_1_with_the_road_of_her_theme(int stage)
    {
        using var run = new Run(stage);
        var rims = new List<MeshRenderer>();
        foreach (MeshRenderer r in run.Runner.GetComponentsInChildren<MeshRenderer>())
            if (r.IsActiveAndEnabled && r.GameObject.Name.EndsWith("Outline", StringComparison.Ordinal)) rims.Add(r);
        // Her head, body, limbs and clothes each have one.
        Assert.True(rims.Count >= 10, $"only {rims.Count} outlined parts");
        Color rim = rims[0].Material.Color;
        Assert.All(rims, r => Assert.Equal(rim, r.Material.Color));
        // Her hair's strands are drawn with the same rim.
        StrandRenderer[] strands = run.Runner.GetComponentsInChildren<StrandRenderer>();
        Assert.Equal(4, strands.Length);
        Assert.All(strands, s => Assert.True(s.Outline == rims[0].Material && s.OutlineWidth > 0));
        uint[] road = StageRules.ThemeOf(stage) switch
        {
            StageTheme.Beach => [BeachPalette.Ground.Track.Rgb, .. BeachPalette.Planks.Select(p => p.Rgb), .. BeachPalette.PaintedPlanks.Select(p => p.Rgb)],
            StageTheme.Club => [ClubPalette.Ground.Track.Rgb, .. ClubPalette.Tiles.Select(t => t.Rgb)],
            _ => [StreetPalette.Ground.Track.Rgb],
        };
        foreach (uint ground in road)
            Assert.True(Contrast(rim, Color.FromHex(ground)) >= 4.5f, $"her rim {rim} against the road {ground:x6}: {Contrast(rim, Color.FromHex(ground)):F2} : 1");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Her_hair_has_an_edge_contrasting_3_to_1_with_every_ground_and_marking_of_her_theme(int stage)
    {
        using var run = new Run(stage);
        StrandRenderer[] strands = run.Runner.GetComponentsInChildren<StrandRenderer>();
        Assert.Equal(4, strands.Length);
        // Light markings too: a single light rim vanishes on a zebra crossing, so the strands carry a dark edge outside it.
        uint[] ground = StageRules.ThemeOf(stage) switch
        {
            StageTheme.Beach => [BeachPalette.Ground.Track.Rgb, .. BeachPalette.Planks.Select(p => p.Rgb), .. BeachPalette.PaintedPlanks.Select(p => p.Rgb)],
            StageTheme.Club => [ClubPalette.Ground.Track.Rgb, .. ClubPalette.Tiles.Select(t => t.Rgb)],
            _ => [StreetPalette.Ground.Track.Rgb, StreetPalette.Zebra.Rgb, StreetPalette.RoadDash.Rgb, StreetPalette.EdgeLine.Rgb, StreetPalette.BusLane.Rgb, StreetPalette.Patch.Rgb, StreetPalette.Cover.Rgb],
        };
        foreach (StrandRenderer s in strands)
        {
            Assert.True(s.Outline != null && s.OutlineWidth > 0 && s.EdgeWidth > 0, "a strand without its rim and edge");
            foreach (uint g in ground)
            {
                float best = MathF.Max(Contrast(s.Outline!.Color, Color.FromHex(g)), Contrast(s.EdgeColor, Color.FromHex(g)));
                Assert.True(best >= 3f, $"her hair's edge (rim {s.Outline.Color}, edge {s.EdgeColor}) against {g:x6}: {best:F2} : 1");
            }
        }
    }
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_things_she_meets_carry_a_rim_contrasting_3_to_1_with_the_road_and_none_fills_a_see_through_part(int stage)
    {
        using var run = new Run(stage);
        uint[] road = StageRules.ThemeOf(stage) switch
        {
            StageTheme.Beach => [BeachPalette.Ground.Track.Rgb, .. BeachPalette.Planks.Select(p => p.Rgb), .. BeachPalette.PaintedPlanks.Select(p => p.Rgb)],
            StageTheme.Club => [ClubPalette.Ground.Track.Rgb, .. ClubPalette.Tiles.Select(t => t.Rgb)],
            _ => [StreetPalette.Ground.Track.Rgb, StreetPalette.BusLane.Rgb, StreetPalette.Patch.Rgb, StreetPalette.Cover.Rgb],
        };
        var kinds = new HashSet<string>();
        foreach (MeshRenderer r in run.Host.Engine.FindObjectsOfType<MeshRenderer>(includeInactive: true))
        {
            string kind = RenderList.KindOf(r.Transform);
            if (kind == "other") continue;
            Material? rim = r.Outline;
            if (r.Material.IsTransparent)
            {
                Assert.True(rim == null, $"the see-through {r.GameObject.Name} of a {kind} is filled by a rim");
                continue;
            }
            if (rim == null) continue;
            kinds.Add(kind);
            // Mirrored (only its far faces draw) and larger on every axis.
            Assert.True(r.OutlineScale.X < -1f && r.OutlineScale.Y > 1f && r.OutlineScale.Z > 1f, $"the rim of {r.GameObject.Name} is scaled {r.OutlineScale}");
            foreach (uint g in road)
                Assert.True(Contrast(rim.Color, Color.FromHex(g)) >= 3f, $"the rim of a {kind} ({rim.Color}) against {g:x6}: {Contrast(rim.Color, Color.FromHex(g)):F2} : 1");
        }
        Assert.Superset(new HashSet<string> { "men", "rival", "saw", "shampoo", "phone", "gum" }, kinds);
    }
}
