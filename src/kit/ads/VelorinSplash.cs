using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>
/// The publisher's logo: fades in and out, then releases the next scene and fades the whole splash
/// canvas out over it before destroying it. Timeline: hidden until 0.25 s, in by 0.91 s, held until
/// 1.91 s, out by 2.57 s (switch released), canvas gone at 3.23 s.
/// </summary>
public sealed class VelorinSplash : Component
{
    public const float WaitBeforeFade = 0.25f;
    public const float FadeSeconds = 0.66f;
    public const float HoldSeconds = 1.0f;

    public CanvasGroup? canvasGroup;
    public Image? image;
    public AsyncSceneTransfer? sceneTransfer;

    public override void Awake()
    {
        canvasGroup = GetComponentInParent<CanvasGroup>();
        if (canvasGroup != null) DontDestroyOnLoad(canvasGroup.GameObject);
        else Log.Error("VelorinSplash needs a CanvasGroup on its object or a parent.");
        image = GetComponent<Image>();
        sceneTransfer = Engine.FindObjectOfType<AsyncSceneTransfer>();
        if (sceneTransfer == null) Log.Error("VelorinSplash found no AsyncSceneTransfer in the loaded scenes; the splash will not hand over.");
    }

    public override void Start()
    {
        if (image == null) return;
        image.Color = new Color(1, 1, 1, 0);
        Engine.Tweens.Sequence()
            .AppendInterval(WaitBeforeFade)
            .AppendFade(image, 1f, FadeSeconds)
            .AppendInterval(HoldSeconds)
            .AppendFade(image, 0f, FadeSeconds)
            .OnComplete(OnFadeComplete)
            .Play();
    }

    public void OnFadeComplete()
    {
        sceneTransfer?.Transfer();
        if (canvasGroup == null) return;
        Engine.Tweens.Sequence().AppendFade(canvasGroup, 0f, FadeSeconds).OnComplete(DestroyCanvas).Play();
    }

    public void DestroyCanvas()
    {
        if (canvasGroup != null && !canvasGroup.IsDestroyed) Destroy(canvasGroup.GameObject);
    }
}
