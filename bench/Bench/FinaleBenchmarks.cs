using System.Numerics;
using BenchmarkDotNet.Attributes;
using TressRun.Game.Crowd;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Scenes.Crowd;

namespace TressRun.Bench;

/// <summary>One frame of the finale while 60 flower stickers fly toward the award wall, the concert plays and the end camera glides.</summary>
[MemoryDiagnoser]
public class FinaleBenchmarks
{
    HeadlessHost host = null!;
    StickerMangaer stickers = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        stickers = host.Engine.Build(() =>
        {
            var root = new GameObject("Finale");
            var hub = root.CreateChild("Hub").AddComponent<HairManager>();
            var player = root.CreateChild("Player", new Vector3(0, 0, 415)).AddComponent<TestScript>();
            var mainCam = root.CreateChild("Main camera").AddComponent<Camera>();
            for (int i = 0; i < FinaleContent.StickerPool; i++)
            {
                GameObject man = root.CreateChild("Man " + i, new Vector3(-8 + i % 8 * 2, 0, 436 + i / 8));
                hub.man.Add(man.AddComponent<ObjectMan>());
            }
            return FinaleContent.Build(root, hub, player, mainCam, new Vector3(0, 0, 456), 420, root.CreateChild("Clear panel"), root.CreateChild("Losing screen")).Stickers;
        });
        host.RunFrames(5);
    }

    /// <summary>Frames of one throw that are measured: the stickers are in flight for all of them.</summary>
    public const int FramesPerThrow = 30;

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// One throw of the whole pool and 30 frames of its flight, given per frame: the throw's share (60
    /// pooled stickers put back and sent off again) is measured with it. Ninety-six throws an
    /// iteration (2,880 frames) keep each iteration over BenchmarkDotNet's shortest reliable length.
    /// </summary>
    [Benchmark(OperationsPerInvoke = FramesPerThrow)]
    [InvocationCount(96)]
    public void Frame()
    {
        foreach (StickerBomb s in stickers.stickers) s.GameObject.SetActive(false);
        stickers.stickers.Clear();
        stickers.InstantiateSticker(FinaleContent.StickerPool);
        for (int i = 0; i < FramesPerThrow; i++) host.Frame(1f / 60f);
    }
}
