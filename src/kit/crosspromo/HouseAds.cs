using TressRun.Platform;
using TressRun.Platform.StandIns;

namespace TressRun.Kit.CrossPromo;

/// <summary>The cross-promotion's games as the desktop ad network's house ads: the same entries, clips and store links the panel uses.</summary>
public static class HouseAds
{
    /// <summary>
    /// The usable entries of the resource "VideoList" (a store link for the build's platform, a clip
    /// that reads, a weight above 0); an unusable list gives none, and the ads show a plain title.
    /// </summary>
    public static IReadOnlyList<HouseAd> FromVideoList(Engine engine)
    {
        CPVideoList? list = engine.Resources.Load("VideoList", KitJson.Default.CPVideoList);
        var ads = new List<HouseAd>();
        foreach (VideoAndUrl e in list?.list ?? [])
        {
            e.TargetPlatform = engine.App.Platform;
            if (string.IsNullOrEmpty(e.url) || e.weight <= 0 || e.videoClip is not VideoClip clip || !clip.Load(engine.Resources, engine.Log)) continue;
            ads.Add(new HouseAd(e.name, clip.picture, clip.FrameSeconds!, e.url, e.weight));
        }
        if (ads.Count == 0) engine.Log.Warning("No cross-promotion game for the house ads; full-screen ads show a plain title.");
        return ads;
    }
}
