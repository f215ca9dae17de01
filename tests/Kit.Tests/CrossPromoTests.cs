/*
 * Checks how CPButton chooses, orders and presents promoted entries. The weighted choice is tested
 * through static calls over generated lists, with Shares drawing many times from a fixed seed and
 * feeding each pick back in as the current index. The last test builds the whole panel in a
 * headless engine and follows it from load to click.
 */
using TressRun.Kit.CrossPromo;
using TressRun.Platform;

namespace TressRun.Kit.Tests;

public sealed class CrossPromoTests
{
    static List<VideoAndUrl> Entries(params float[] weights)
        => weights.Select((w, i) => new VideoAndUrl { name = "g" + i, weight = w, androidUrl = "https://x/" + i, videoClip = new VideoClip() }).ToList();

    static double[] Shares(List<VideoAndUrl> list, int draws, int start = 0)
    {
        var random = new GameRandom(42);
        float total = list.Sum(e => e.weight);
        var counts = new int[list.Count];
        int index = start;
        for (int i = 0; i < draws; i++)
        {
            index = CPButton.PickIndex(list, random.Range(0f, total), index);
            counts[index]++;
        }
        return counts.Select(c => c / (double)draws).ToArray();
    }

    /// <summary>
    /// The expected share is 3 / 4 = 0.75. Over 8000 draws its standard deviation is about 0.005,
    /// so the 0.03 allowed either way is some six deviations.
    /// </summary>
    [Fact]
    public void Weights_3_and_1_pick_the_first_about_three_times_in_four()
        => Assert.InRange(Shares(Entries(3, 1), 8000)[0], 0.72, 0.78);

    [Fact]
    public void Weight_0_is_never_picked_and_all_zero_keeps_the_index()
    {
        Assert.Equal(0, Shares(Entries(2, 0, 1), 4000)[1]);
        // With a total of 0 no entry can win the draw, so PickIndex hands back the index it was
        // given, here the start value 0 each time.
        Assert.Equal(1.0, Shares(Entries(0, 0), 100)[0]);
    }

    [Fact]
    public void The_sort_puts_heavier_entries_first()
    {
        var list = Entries(1, 3, 0, 2);
        CPButton.SortByWeight(list);
        Assert.Equal([3f, 2f, 1f, 0f], list.Select(e => e.weight));
    }

    [Fact]
    public void The_panel_drops_unlinked_entries_plays_a_shipped_clip_and_opens_its_store_page()
    {
        using var host = new HeadlessHost(tempDataDir: true);
        var list = Entries(1, 1);
        // Without a store address g1 is dropped, which leaves g0 as the only choice and makes the
        // outcome certain despite the equal weights.
        list[1].androidUrl = "";
        list[0].videoClip = new VideoClip { picture = "promo/nail_salon.gif" };
        var button = host.Engine.Build(() =>
        {
            var go = new GameObject("CP");
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            go.AddComponent<VideoPlayer>();
            var b = go.AddComponent<CPButton>();
            b._videoList = new CPVideoList { list = list };
            return b;
        });
        Assert.True(host.Engine.Log.Contains("Removing g1 because it does not contain store url or video"));
        Assert.True(button._vp!.isPlaying);
        Assert.Equal(20, list[0].videoClip!.FrameSeconds!.Length);
        host.Engine.App.SetFocus(false);
        Assert.False(button._vp.isPlaying);
        host.Engine.App.SetFocus(true);
        Assert.True(button._vp.isPlaying);
        button.GetComponent<Button>()!.Click();
        Assert.Equal(["https://x/0"], ((RecordingUrlOpener)host.Engine.App.UrlOpener).Opened);
    }
}
