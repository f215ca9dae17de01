using System.Collections;
using System.Globalization;
using System.Numerics;
using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// The end screen: a flower sticker flies off each follower, the end camera takes over, glides up
/// and zooms in while the concert effects play, and on arrival the end screen shows the level and
/// three counters that slide up from the crowd's size; opening it logs the level clear.
/// </summary>
public sealed class StickerMangaer : Component
{
    /// <summary>The end camera's path: it starts here with the wide lens and glides to (0, <see cref="y"/>, <see cref="EndCameraGoalZ"/>), zooming to the narrow one.</summary>
    public static readonly Vector3 EndCameraStart = new(0, 31.4f, 370.4f);
    public const float EndCameraGoalZ = 388f;
    /// <summary>The end camera's lens (vertical field of view, degrees) at the start of its glide.</summary>
    public const float StartFieldOfView = 88.91795f;
    /// <summary>The lens it zooms to on the way to its goal.</summary>
    public const float ZoomFieldOfView = 15f;
    const float GridZ = 431f;

    /// <summary>The scene's registered StickerMangaer (the open scene's own; null while none is).</summary>
    public static StickerMangaer? instance => SharedInstance.Of<StickerMangaer>();

    /// <summary>The target field: each sticker flies toward a random point of it.</summary>
    public ObjectManPos? pos;
    public ParticleSystem? winParticle;
    /// <summary>Concert effects, played in order when the zoom starts.</summary>
    public ParticleSystem?[] Consert = [];
    public Camera? subCam;
    public Camera? mainCam;
    /// <summary>The end screen.</summary>
    public GameObject? canvas;
    public Text? levelText;
    public SlidingNumber? scoreHeart;
    public SlidingNumber? commentCount;
    public SlidingNumber? shareCount;
    public List<Vector3> stickerPosition = new();
    public List<StickerBomb> stickers = new();
    /// <summary>The sticker pool; entry i is thrown for follower i.</summary>
    public StickerBomb[] objectPoolStickers = [];
    /// <summary>Height of the end camera's goal.</summary>
    public float y;
    // Held for the scene; no operation reads them.
    public string[] sticker = [];
    public Prefab? StickerBomb;

    readonly int maxPosX = 24, minPosX = -25, maxPosY = 84, minPosY = 9;
    int current;
    bool zoom;

    public bool IsZooming => zoom;
    public int Current => current;

    public override void Awake() => SharedInstance.Claim(this);

    public override void Start()
    {
        zoom = false;
        if (subCam != null) subCam.FieldOfView = StartFieldOfView;
        FillGrid();
    }

    void FillGrid()
    {
        for (int x = minPosX; x <= maxPosX; x += 4)
            for (int gy = minPosY; gy <= maxPosY; gy += 3)
                stickerPosition.Add(new Vector3(x, gy, GridZ));
    }

    /// <summary>Puts both cameras and the grid back; the stage manager calls it when it reopens a stage.</summary>
    public void Init()
    {
        zoom = false;
        if (subCam != null) subCam.Transform.Position = EndCameraStart;
        if (mainCam != null) mainCam.Enabled = true;
        if (subCam != null)
        {
            subCam.Enabled = false;
            subCam.FieldOfView = StartFieldOfView;
            subCam.Transform.Position = EndCameraStart;
        }
        stickerPosition.Clear();
        FillGrid();
    }

    public void InstantiateSticker(int count) => StartCoroutine(delaySticker(count));

    /// <summary>The sticker sequence for a crowd of <paramref name="count"/>; an empty crowd goes straight to the zoom.</summary>
    public IEnumerator delaySticker(int count)
    {
        if (count == 0)
        {
            zoom = true;
            SwitchToEndCamera();
            PlayEffects();
            yield break;
        }
        List<ObjectMan>? men = HairManager.instance?.man;
        // Never more stickers than the pool holds or followers to throw them from.
        int n = Math.Min(count, Math.Min(objectPoolStickers.Length, men?.Count ?? 0));
        for (int i = 0; i < n; i++)
        {
            StickerBomb s = objectPoolStickers[i];
            s.GameObject.SetActive(true);
            s.SetPosRot(men![i].Transform.Position + new Vector3(0, 1, 0), Quaternion.Identity);
            s.ThrowFlower(pos != null ? pos.SetPos() : s.Transform.Position + new Vector3(0, 0, 30));
            stickers.Add(s);
        }
        SwitchToEndCamera();
        yield return new WaitForSeconds(1.8f);
        zoom = true;
        PlayEffects();
    }

    void SwitchToEndCamera()
    {
        if (mainCam != null) mainCam.Enabled = false;
        if (subCam != null) subCam.Enabled = true;
    }

    void PlayEffects()
    {
        for (int i = 0; i < Consert.Length; i++) Consert[i]?.Play();
        winParticle?.Play();
    }

    public override void Update()
    {
        if (!zoom || subCam == null) return;
        float f = Math.Clamp(Time.DeltaTime * 0.7f, 0f, 1f);
        Vector3 goal = new(0, y, EndCameraGoalZ);
        Transform cam = subCam.Transform;
        Vector3 p = cam.Position;
        p += (goal - p) * f;
        cam.Position = p;
        if (Vector3.Distance(p, goal) < 1f && canvas != null && !canvas.ActiveSelf) EndCanvas();
        subCam.FieldOfView += (ZoomFieldOfView - subCam.FieldOfView) * f;
    }

    /// <summary>Shows the end screen with the level and the three counters, and logs the level clear.</summary>
    public void EndCanvas()
    {
        canvas?.SetActive(true);
        if (levelText != null) levelText.Value = "Level " + StoredProgress.ShownLevel(Prefs).ToString(CultureInfo.InvariantCulture);
        int n = HairManager.instance?.man.Count ?? 0;
        if (scoreHeart != null)
        {
            scoreHeart.SetNumber(0);
            scoreHeart.AddToNumber(n);
        }
        if (commentCount != null)
        {
            commentCount.SetNumber(0);
            commentCount.AddToNumber(Random.Range(0.2f, 0.4f) * n);
        }
        if (shareCount != null)
        {
            shareCount.SetNumber(0);
            shareCount.AddToNumber(Random.Range(0.5f, 0.8f) * n);
        }
        LevelEvents.Of(Engine).EndLevel(LevelEvents.Clear, n);
    }

    /// <summary>A random point of the grid; its index is kept in <see cref="Current"/>.</summary>
    public Vector3 SetPos()
    {
        if (stickerPosition.Count == 0) return new Vector3(0, minPosY, GridZ);
        current = Random.Range(0, stickerPosition.Count);
        return stickerPosition[current];
    }
}
