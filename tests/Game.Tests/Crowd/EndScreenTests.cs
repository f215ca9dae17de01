/*
 * Checks the end of a level, from throwing stickers through the camera change to the counters on
 * the end screen. The nested Finale builds a small scene with a chosen crowd and sticker pool; a
 * test then calls InstantiateSticker once and lets the host's clock carry the sequence on.
 * Progress is read from IsZooming and the two cameras, then from the canvas becoming active, and
 * the outcome from the counter texts and the RunReport.
 */
using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Game.Tests.Crowd;

public sealed class EndScreenTests
{
    /// <summary>The end-screen manager with both cameras, the canvas and its counters, a sticker pool and a crowd.</summary>
    sealed class Finale : IDisposable
    {
        public readonly HeadlessHost Host = new(seed: 3, tempDataDir: true);
        public readonly StickerMangaer Manager;
        public readonly HairManager Hub;
        public readonly GameObject Canvas;
        public readonly RunReport Report = new();

        public Finale(int crowd, int pool = 60)
        {
            // Registered before the scene is built, so the report is already there when a
            // component asks for it.
            Host.Engine.Services.Set(Report);
            (Manager, Hub, Canvas) = Host.Engine.Build(() =>
            {
                var hub = new GameObject("Hub").AddComponent<HairManager>();
                new GameObject("Level clock").AddComponent<LevelRecorder>();
                var player = new GameObject("Player").Transform;
                for (int i = 0; i < crowd; i++)
                {
                    ObjectMan m = Fixtures.Man(null, "Man " + i, player);
                    // Four men stand in a row, so man 5 is at (1, 0, 401). The throwing test
                    // relies on these places.
                    m.Transform.Position = new Vector3(i % 4, 0, 400 + i / 4);
                    hub.man.Add(m);
                }
                var go = new GameObject("End screen manager");
                var manager = go.AddComponent<StickerMangaer>();
                manager.y = 40;
                manager.mainCam = new GameObject("Main camera").AddComponent<Camera>();
                manager.subCam = new GameObject("End camera").AddComponent<Camera>();
                manager.subCam.Enabled = false;
                manager.subCam.Transform.Position = StickerMangaer.EndCameraStart;
                var field = new GameObject("Field").AddComponent<ObjectManPos>();
                field.Transform.Position = new Vector3(0, 20, 431);
                manager.pos = field;
                var canvas = new GameObject("End screen");
                // The canvas starts inactive, so finding it active later is the sign that the end
                // screen has opened.
                canvas.SetActive(false);
                manager.canvas = canvas;
                manager.levelText = canvas.AddComponent<Text>();
                manager.scoreHeart = Counter(canvas, "Hearts");
                manager.commentCount = Counter(canvas, "Comments");
                manager.shareCount = Counter(canvas, "Shares");
                manager.objectPoolStickers = new StickerBomb[pool];
                for (int i = 0; i < pool; i++)
                {
                    var s = new GameObject("Sticker " + i);
                    var bomb = s.AddComponent<StickerBomb>();
                    bomb.a = s.AddComponent<Rigidbody>();
                    s.SetActive(false);
                    manager.objectPoolStickers[i] = bomb;
                }
                return (manager, hub, canvas);
            });
            // One frame lets the start-up hooks run before a test calls the manager.
            Host.RunFrames(1);
        }

        /// <summary>
        /// Each counter is a child of the canvas and so stays inactive in the hierarchy until the
        /// canvas opens.
        /// </summary>
        static SlidingNumber Counter(GameObject canvas, string name)
        {
            GameObject go = canvas.CreateChild(name);
            var n = go.AddComponent<SlidingNumber>();
            n.myText = go.AddComponent<Text>();
            return n;
        }

        public string[] Texts() => [Manager.scoreHeart!.myText!.Value, Manager.commentCount!.myText!.Value, Manager.shareCount!.myText!.Value];

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_grid_holds_338_points_from_minus_25_to_23_and_9_to_84()
    {
        using var f = new Finale(0);
        List<Vector3> grid = f.Manager.stickerPosition;
        // The count fits 13 columns 4 apart, from -25 to 23, times 26 rows 3 apart, from 9 to 84.
        Assert.Equal(338, grid.Count);
        Assert.Equal(new Vector3(-25, 9, 431), grid[0]);
        Assert.Equal(new Vector3(23, 84, 431), grid[^1]);
        f.Manager.Init();
        // A second Init must not append to the first grid, which would give 676 points.
        Assert.Equal(338, f.Manager.stickerPosition.Count);
        Vector3 p = f.Manager.SetPos();
        Assert.Equal(grid[f.Manager.Current], p);
    }

    [Fact]
    public void An_empty_crowd_goes_straight_to_the_end_camera_and_shows_zeros()
    {
        using var f = new Finale(0);
        f.Manager.InstantiateSticker(0);
        f.Host.RunFrames(1);
        Assert.True(f.Manager.IsZooming);
        Assert.True(f.Manager.subCam!.Enabled);
        Assert.False(f.Manager.mainCam!.Enabled);
        Assert.Empty(f.Manager.stickers);
        Assert.True(f.Host.RunUntil(() => f.Canvas.ActiveSelf, maxSeconds: 8));
        f.Host.RunSeconds(1);
        // Zero is shown bare, without the K or M that larger counts carry.
        Assert.Equal(["0", "0", "0"], f.Texts());
        Assert.Equal("Level 1", f.Manager.levelText!.Value);
        LevelResult result = Assert.Single(f.Report.Levels);
        Assert.Equal(("clear", 0, 1), (result.Result, result.Crowd, result.Level));
    }

    [Fact]
    public void A_crowd_of_twelve_throws_twelve_stickers_waits_and_counts_up_to_millions()
    {
        using var f = new Finale(12);
        // The stored stage counts from 0 and the label from 1, so 4 is shown as "Level 5". It is
        // set before the sequence starts.
        f.Host.Engine.Prefs.SetInt(StageRules.CurrentStageKey, 4);
        f.Manager.InstantiateSticker(12);
        f.Host.RunFrames(1);
        Assert.Equal(12, f.Manager.stickers.Count);
        Assert.All(f.Manager.stickers, s => Assert.True(s.isShoot && s.GameObject.ActiveSelf));
        // Index 12 is the thirteenth sticker; it stays off because the crowd has used only 0 to
        // 11.
        Assert.False(f.Manager.objectPoolStickers[12].GameObject.ActiveSelf);
        // Man 3 stands at (3, 0, 400), so the sticker starts one unit above him. The wide
        // tolerance allows for its flight during the frame already run.
        Assert.Equal(f.Hub.man[3].Transform.Position + Vector3.UnitY, f.Manager.stickers[3].Transform.Position, new Vector3Comparer(1.5f)); // thrown from there
        Assert.False(f.Manager.IsZooming);
        // The zoom must hold back while the stickers fly: it is still off after the first frame
        // and on by the end of this wait.
        f.Host.RunSeconds(1.85f);
        Assert.True(f.Manager.IsZooming);
        Assert.True(f.Host.RunUntil(() => f.Canvas.ActiveSelf, maxSeconds: 8));
        f.Host.RunSeconds(1);
        string[] texts = f.Texts();
        Assert.Equal("1.20M", texts[0]);
        // Comments 12 × [0.2, 0.4], shares 12 × [0.5, 0.8]: both below 10, so in thousands.
        Assert.InRange(int.Parse(texts[1].TrimEnd('K')), 2400, 4800);
        Assert.InRange(int.Parse(texts[2].TrimEnd('K')), 6000, 9600);
        Assert.Equal("Level 5", f.Manager.levelText!.Value);
    }

    [Fact]
    public void A_crowd_larger_than_the_pool_throws_as_many_stickers_as_the_pool_holds()
    {
        using var f = new Finale(9, pool: 5);
        f.Manager.InstantiateSticker(9);
        f.Host.RunFrames(1);
        // Nine men but five stickers: the throw stops at the end of the pool instead of indexing
        // past it.
        Assert.Equal(5, f.Manager.stickers.Count);
        Assert.Equal(0, f.Host.Engine.ExceptionCount);
    }

    [Fact]
    public void The_end_screen_opens_once_although_the_zoom_runs_on()
    {
        using var f = new Finale(2);
        int opened = 0;
        f.Manager.InstantiateSticker(2);
        bool wasActive = false;
        // Looks after every one of 720 frames, 12 seconds at 60 a second, and counts each change
        // from closed to open, so a screen that closed and opened again would count twice.
        for (int i = 0; i < 60 * 12; i++)
        {
            f.Host.RunFrames(1);
            if (f.Canvas.ActiveSelf && !wasActive) opened++;
            wasActive = f.Canvas.ActiveSelf;
        }
        Assert.Equal(1, opened);
        Assert.Single(f.Report.Levels);
        Assert.True(f.Manager.IsZooming);
        Assert.InRange(f.Manager.subCam!.FieldOfView, 15f, 16f);
        Assert.Equal(new Vector3(0, 40, 388), f.Manager.subCam.Transform.Position, new Vector3Comparer(0.2f));
    }

    sealed class Vector3Comparer(float tolerance = 1e-3f) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant can guarantee here.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
