using System.Collections;
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>The end screen and its stickers.</summary>
public sealed class StickerMangaer : Component
{
    public static StickerMangaer? instance;

    public List<Vector3> stickerPosition = new();
    public List<StickerBomb> stickers = new();

    public override void Awake()
    {
        if (instance != null) return;
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Puts the cameras and the sticker grid back.</summary>
    public void Init()
    {
    }

    /// <summary>Throws one sticker per man of the crowd, then shows the end screen.</summary>
    public IEnumerator delaySticker(int count)
    {
        yield break;
    }
}
