using System.Globalization;
using System.Numerics;

namespace TressRun.Platform.StandIns;

/// <summary>
/// The desktop ad network's screens, built from interface elements on a persistent canvas above
/// everything: a full-window interstitial with a close button, a rewarded video with a countdown,
/// and a banner strip at the bottom centre. Runs on real time, so a paused game still counts down.
/// A full-screen ad hides the whole view behind an opaque backdrop and holds the game still under
/// it (time scale 0, as the pause menu does); closing it gives back the time scale it found.
/// </summary>
public sealed class AdOverlay : Component
{
    public GameObject? fullScreen;
    public Text? title;
    public Text? countdown;
    public Button? closeButton;
    public GameObject? banner;
    public Text? bannerText;

    Action? onClose;
    Action? onWatched;
    double remaining;
    double autoClose;
    bool counting;
    float heldTimeScale = 1f;

    /// <summary>When above 0, a full-screen ad closes itself after this many seconds (headless runs).</summary>
    public double AutoCloseSeconds { get; set; }
    public bool IsShowing => fullScreen != null && fullScreen.ActiveSelf;
    /// <summary>A rewarded video still counting down to its reward.</summary>
    public bool IsCountingDown => IsShowing && counting;

    public static AdOverlay Create(Engine engine)
    {
        return engine.Build(() =>
        {
            var root = new GameObject("AdOverlay");
            root.AddComponent<Canvas>().SortOrder = 10000;
            var overlay = root.AddComponent<AdOverlay>();

            GameObject full = root.CreateChild("AdFullScreen");
            var shade = full.AddComponent<Image>();
            shade.Stretch = true;
            shade.Color = new Color(0.08f, 0.08f, 0.12f, 1f);
            shade.CornerRadius = 0;
            // Takes every press that misses the close button, so nothing reaches the game.
            full.AddComponent<Button>().Stretch = true;
            overlay.fullScreen = full;

            overlay.title = Label(full, "AdTitle", new Vector2(0.5f, 0.4f), 64);
            overlay.countdown = Label(full, "AdCountdown", new Vector2(0.5f, 0.55f), 48);

            GameObject close = full.CreateChild("AdClose");
            var closeImage = close.AddComponent<Image>();
            closeImage.Anchor = closeImage.Pivot = new Vector2(1, 0);
            closeImage.Offset = new Vector2(-40, 60);
            closeImage.Size = new Vector2(120, 120);
            closeImage.Color = new Color(1, 1, 1, 0.9f);
            var closeButton = close.AddComponent<Button>();
            closeButton.Anchor = closeButton.Pivot = new Vector2(1, 0);
            closeButton.Offset = new Vector2(-40, 60);
            closeButton.Size = new Vector2(120, 120);
            closeButton.AddListener(overlay.Close);
            var x = Label(close, "AdCloseLabel", new Vector2(0.5f, 0.5f), 64);
            x.Value = "X";
            x.Color = Color.Black;
            overlay.closeButton = closeButton;
            full.SetActive(false);

            GameObject strip = root.CreateChild("AdBanner");
            var stripImage = strip.AddComponent<Image>();
            stripImage.Anchor = new Vector2(0.5f, 1f);
            stripImage.Pivot = new Vector2(0.5f, 1f);
            stripImage.Size = new Vector2(960, 150);
            stripImage.Color = new Color(0.95f, 0.85f, 0.2f, 1f);
            stripImage.CornerRadius = 0.1f;
            overlay.bannerText = Label(strip, "AdBannerText", new Vector2(0.5f, 0.5f), 40);
            overlay.bannerText.Color = Color.Black;
            overlay.banner = strip;
            strip.SetActive(false);

            engine.DontDestroyOnLoad(root);
            return overlay;
        });
    }

    static Text Label(GameObject parent, string name, Vector2 anchor, float size)
    {
        GameObject go = parent.CreateChild(name);
        var t = go.AddComponent<Text>();
        t.Anchor = anchor;
        t.Size = new Vector2(1000, size * 1.5f);
        t.FontSize = size;
        return t;
    }

    /// <summary>Shows a full-screen ad; <paramref name="watchSeconds"/> above 0 counts down and runs <paramref name="watched"/> at the end.</summary>
    public void ShowFullScreen(string text, double watchSeconds, Action? watched, Action closed)
    {
        if (fullScreen == null || title == null || countdown == null) return;
        title.Value = text;
        onClose = closed;
        onWatched = watched;
        remaining = watchSeconds;
        counting = watchSeconds > 0;
        autoClose = AutoCloseSeconds > 0 ? Math.Max(AutoCloseSeconds, watchSeconds + 0.1) : 0;
        countdown.Value = counting ? Seconds(remaining) : "Tap X to close";
        fullScreen.SetActive(true);
        // The run stops where it is: nothing moves, counts or ends behind the ad.
        heldTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Engine.Input.GameInputBlocked = true;
        Engine.App.SetFocus(false);
    }

    public void ShowBanner(string text)
    {
        if (banner == null || bannerText == null) return;
        bannerText.Value = text;
        banner.SetActive(true);
    }

    public void HideBanner() => banner?.SetActive(false);

    public override void Update()
    {
        if (!IsShowing) return;
        double dt = Time.UnscaledDeltaTime;
        if (counting)
        {
            remaining -= dt;
            if (remaining <= 0)
            {
                counting = false;
                countdown!.Value = "Reward granted - tap X";
                Action? w = onWatched;
                onWatched = null;
                w?.Invoke();
            }
            else countdown!.Value = Seconds(remaining);
        }
        if (autoClose > 0)
        {
            autoClose -= dt;
            if (autoClose <= 0) Close();
        }
    }

    static string Seconds(double s) => "Reward in " + Math.Ceiling(s).ToString(CultureInfo.InvariantCulture) + " s";

    /// <summary>The close button: hides the ad and gives the game its input and focus back.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        fullScreen!.SetActive(false);
        counting = false;
        onWatched = null;
        // Resumes as it was: a game paused before the ad (its pause menu open) stays paused.
        if (Time.TimeScale == 0f) Time.TimeScale = heldTimeScale;
        Engine.Input.GameInputBlocked = false;
        Engine.App.SetFocus(true);
        Action? c = onClose;
        onClose = null;
        c?.Invoke();
    }
}
