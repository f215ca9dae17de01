using TressRun.Platform;

namespace TressRun.Kit.CrossPromo;

/// <summary>
/// A small panel that loops a promotional clip of one of the publisher's games, picked by weight
/// each time it is shown or the application regains focus; a tap opens that game's store page.
/// </summary>
public sealed class CPButton : Component
{
    public VideoPlayer? _vp;
    public CPVideoList? _videoList;
    public int _mediaIndex;
    bool usable;

    public override void Awake()
    {
        _videoList ??= Engine.Resources.Load("VideoList", KitJson.Default.CPVideoList);
        _vp ??= GetComponent<VideoPlayer>();
        List<VideoAndUrl> list = _videoList?.list ?? new List<VideoAndUrl>();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            VideoAndUrl e = list[i];
            e.TargetPlatform = Engine.App.Platform;
            if (string.IsNullOrEmpty(e.url) || e.videoClip == null)
            {
                Log.Warning("Removing " + e.name + " because it does not contain store url or video");
                list.RemoveAt(i);
            }
        }
        SortByWeight(list);
        if (list.Count == 0)
        {
            Log.Error("No CP video and url found!");
            Destroy(GameObject);
            return;
        }
        usable = true;
        GetComponentInChildren<Button>(includeInactive: true)?.AddListener(linkToStore);
    }

    /// <summary>
    /// Descending weight, comparing as the ceiling of b's weight minus a's (weights less than 1
    /// apart may stay in either order). An insertion sort: stable, and it cannot fail on this
    /// comparison the way a general sort may.
    /// </summary>
    public static void SortByWeight(List<VideoAndUrl> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            VideoAndUrl item = list[i];
            int j = i - 1;
            while (j >= 0 && (int)MathF.Ceiling(item.weight - list[j].weight) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// Picks and plays when shown. Shown while the application has no focus (a screen switched on
    /// behind an ad), it waits: the focus gain picks then.
    /// </summary>
    public override void OnEnable()
    {
        if (usable && Engine.App.HasFocus) shuffleVideo();
    }

    public override void OnDisable() => _vp?.Stop();

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!usable) return;
        if (hasFocus) shuffleVideo();
        else _vp?.Stop();
    }

    /// <summary>Picks an entry with the chance of its weight over the total; the walk keeps the previous pick when nothing is hit.</summary>
    public void shuffleVideo()
    {
        if (_videoList == null) return;
        _mediaIndex = PickIndex(_videoList.list, Random.Range(0f, TotalWeight(_videoList.list)), _mediaIndex);
        if (_vp == null || _mediaIndex >= _videoList.count) return;
        _vp.clip = _videoList[_mediaIndex].videoClip;
        _vp.Play();
    }

    static float TotalWeight(List<VideoAndUrl> list)
    {
        float total = 0;
        foreach (VideoAndUrl e in list) total += e.weight;
        return total;
    }

    /// <summary>The weighted walk: the first entry whose weight exceeds what is left of <paramref name="r"/>.</summary>
    public static int PickIndex(List<VideoAndUrl> list, float r, int previous)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (r < list[i].weight) return i;
            r -= list[i].weight;
        }
        return previous;
    }

    public void stopPlayback() => _vp?.Stop();

    public void linkToStore()
    {
        if (_videoList == null || _mediaIndex >= _videoList.count) return;
        Engine.App.OpenURL(_videoList[_mediaIndex].url);
    }
}
