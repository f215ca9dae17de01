using System.Globalization;
using System.Numerics;

namespace TressRun.Platform.StandIns;

/// <summary>One of the publisher's own games as a full-screen house ad: its name, its looping clip (a GIF and its frame times) and its store link.</summary>
public sealed record HouseAd(string Name, string Picture, float[] FrameSeconds, string Url, float Weight = 1f);

/// <summary>
/// The desktop ad network's screens, built from interface elements on a persistent canvas above
/// everything. A full-screen ad is a house ad for one of the publisher's games: an "AD" tag, a
/// countdown, a close button, and a card with the game's looping clip, its name and a PLAY button;
/// a press on the card opens the game's store link. A rewarded video grants its reward only when
/// its countdown has run out; closed earlier, it grants nothing. An interstitial's close button
/// wakes after <see cref="InterstitialCloseSeconds"/>. The banner, a strip at the bottom centre,
/// names a game too and opens its link when pressed. Runs on real time, so a paused game still counts down. A full-screen ad hides the whole
/// view behind an opaque backdrop and holds the game still under it (time scale 0, as the pause
/// menu does); closing it gives back the time scale it found.
/// </summary>
public sealed class AdOverlay : Component
{
    public const double InterstitialCloseSeconds = 1.0;
    public static readonly Vector2 CardSize = new(780, 1040), ClipSize = new(500, 688);

    public GameObject? FullScreen;
    /// <summary>The promoted game's name on the card.</summary>
    public Text? Title;
    public Text? Countdown;
    public Button? CloseButton;
    /// <summary>The card: a press on it opens the game's link.</summary>
    public Button? Card;
    public Image? Clip;
    public GameObject? Banner;
    public Text? BannerText;

    Action? onClose;
    Action? onWatched;
    Action? onClicked;
    HouseAd? showing;
    double remaining;
    double autoClose;
    double lockLeft;
    bool counting, granted;
    float heldTimeScale = 1f;
    int frame;
    double frameTime;

    /// <summary>When above 0, a full-screen ad closes itself after this many seconds (headless runs).</summary>
    public double AutoCloseSeconds { get; set; }
    public bool IsShowing => FullScreen != null && FullScreen.ActiveSelf;
    /// <summary>A rewarded video still counting down to its reward.</summary>
    public bool IsCountingDown => IsShowing && counting;
    /// <summary>The game the ad on screen promotes, if any.</summary>
    public HouseAd? Showing => IsShowing ? showing : null;

    static readonly Color backdrop = new(0.09f, 0.05f, 0.16f, 1f);
    static readonly Color cardColor = new(0.2f, 0.12f, 0.32f, 1f);
    static readonly Color playColor = Color.FromHex(0x06d6a0);
    static readonly Color tagColor = Color.FromHex(0xffd166);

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
            shade.Color = backdrop;
            shade.CornerRadius = 0;
            // Takes every press that misses the card and the close button, so nothing reaches the game.
            full.AddComponent<Button>().Stretch = true;
            overlay.FullScreen = full;

            // The top band: what this is, how long it runs, and the way out.
            Image tag = Box(full, "AdTag", Anchors.TopLeft, Anchors.TopLeft, new Vector2(40, 60), new Vector2(120, 70), tagColor, 0.5f);
            Text tagText = Label(tag.GameObject, "AdTagLabel", Anchors.Center, 44);
            tagText.Value = "AD";
            tagText.Color = Color.Black;
            tagText.Outline = false;
            Image pill = Box(full, "AdCountdownPlate", Anchors.TopCenter, Anchors.TopCenter, new Vector2(0, 62), new Vector2(560, 84), new Color(0, 0, 0, 0.55f), 0.5f);
            overlay.Countdown = Label(pill.GameObject, "AdCountdown", Anchors.Center, 44);

            GameObject close = full.CreateChild("AdClose");
            Box(close, Anchors.TopRight, Anchors.TopRight, new Vector2(-40, 40), new Vector2(120, 120), new Color(1, 1, 1, 0.92f), 1f);
            var closeButton = close.AddComponent<Button>();
            closeButton.Anchor = closeButton.Pivot = Anchors.TopRight;
            closeButton.Offset = new Vector2(-40, 40);
            closeButton.Size = new Vector2(120, 120);
            closeButton.AddListener(overlay.Close);
            var x = Label(close, "AdCloseLabel", Anchors.Center, 64);
            x.Value = "X";
            x.Color = Color.Black;
            x.Outline = false;
            overlay.CloseButton = closeButton;

            // The card: the clip, the name and the call to play; all of it opens the game's page.
            GameObject cardGo = full.CreateChild("AdCard");
            Box(cardGo, Anchors.Center, Anchors.Center, new Vector2(0, 40), CardSize, cardColor, 0.08f);
            var cardButton = cardGo.AddComponent<Button>();
            cardButton.Anchor = cardButton.Pivot = Anchors.Center;
            cardButton.Offset = new Vector2(0, 40);
            cardButton.Size = CardSize;
            cardButton.AddListener(overlay.Clicked);
            overlay.Card = cardButton;
            overlay.Clip = Box(cardGo, "AdClip", Anchors.TopCenter, Anchors.TopCenter, new Vector2(0, 40), ClipSize, Color.White, 0.04f);
            overlay.Title = Label(cardGo, "AdTitle", Anchors.TopCenter, 72);
            overlay.Title.Pivot = Anchors.TopCenter;
            overlay.Title.Offset = new Vector2(0, 40 + ClipSize.Y + 18);
            Image play = Box(cardGo, "AdPlay", Anchors.BottomCenter, Anchors.BottomCenter, new Vector2(0, -40), new Vector2(520, 130), playColor, 0.5f);
            Text playText = Label(play.GameObject, "AdPlayLabel", Anchors.Center, 64);
            playText.Value = "PLAY NOW";
            full.SetActive(false);

            GameObject strip = root.CreateChild("AdBanner");
            Box(strip, Anchors.BottomCenter, Anchors.BottomCenter, Vector2.Zero, new Vector2(960, 150), new Color(0.95f, 0.85f, 0.2f, 1f), 0.1f);
            var stripButton = strip.AddComponent<Button>();
            stripButton.Anchor = stripButton.Pivot = Anchors.BottomCenter;
            stripButton.Size = new Vector2(960, 150);
            stripButton.AddListener(overlay.BannerClicked);
            overlay.BannerText = Label(strip, "AdBannerText", Anchors.Center, 40);
            overlay.BannerText.Color = Color.Black;
            overlay.Banner = strip;
            strip.SetActive(false);

            engine.DontDestroyOnLoad(root);
            return overlay;
        });
    }

    static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Color color, float corner)
        => Box(parent.CreateChild(name), anchor, pivot, offset, size, color, corner);

    static Image Box(GameObject go, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size, Color color, float corner)
        => Image.AddTo(go, anchor, pivot, offset, size, color, corner);

    static Text Label(GameObject parent, string name, Vector2 anchor, float size)
    {
        GameObject go = parent.CreateChild(name);
        var t = go.AddComponent<Text>();
        t.Anchor = anchor;
        t.Size = new Vector2(1000, size * 1.5f);
        t.FontSize = size;
        return t;
    }

    /// <summary>Shows a full-screen ad with a plain title (no promoted game); <paramref name="watchSeconds"/> above 0 counts down and runs <paramref name="watched"/> at the end.</summary>
    public void ShowFullScreen(string text, double watchSeconds, Action? watched, Action closed)
    {
        ShowHouseAd(null, watchSeconds, watched, closed, null);
        if (Title != null) Title.Value = text;
    }

    /// <summary>
    /// Shows the house ad for <paramref name="ad"/>. A rewarded one (<paramref name="watchSeconds"/>
    /// above 0) counts down and runs <paramref name="watched"/> when the count reaches 0; an
    /// interstitial counts down to its close button. <paramref name="clicked"/> runs when the card
    /// is pressed, after the link has been opened.
    /// </summary>
    public void ShowHouseAd(HouseAd? ad, double watchSeconds, Action? watched, Action closed, Action? clicked)
    {
        if (FullScreen == null || Title == null || Countdown == null) return;
        showing = ad;
        Title.Value = ad?.Name ?? "";
        if (Clip != null)
        {
            Clip.Picture = ad?.Picture;
            Clip.Frame = 0;
            Clip.Color = ad != null ? Color.White : Color.Clear;
        }
        frame = 0;
        frameTime = 0;
        onClose = closed;
        onWatched = watched;
        onClicked = clicked;
        remaining = watchSeconds;
        counting = watchSeconds > 0;
        granted = false;
        shownCount = int.MinValue;
        lockLeft = counting ? 0 : InterstitialCloseSeconds;
        autoClose = AutoCloseSeconds > 0 ? Math.Max(AutoCloseSeconds, watchSeconds + 0.1) : 0;
        if (CloseButton != null) CloseButton.Interactable = lockLeft <= 0;
        ShowCount();
        FullScreen.SetActive(true);
        // The run stops where it is: nothing moves, counts or ends behind the ad.
        heldTimeScale = Time.TimeScale;
        Time.SetTimeScale(0f);
        Engine.Input.GameInputBlocked = true;
        Engine.App.SetFocus(false);
    }

    public void ShowBanner(string text)
    {
        if (Banner == null || BannerText == null) return;
        BannerText.Value = text;
        Banner.SetActive(true);
    }

    HouseAd? bannerAd;

    /// <summary>The banner as a house ad: "AD" and the game's name; a press on it opens the game's link.</summary>
    public void ShowBanner(HouseAd? ad)
    {
        bannerAd = ad;
        ShowBanner(ad != null ? $"AD  -  Play {ad.Name} for free!" : "AD");
    }

    void BannerClicked()
    {
        if (bannerAd == null) return;
        Log.Info($"House banner pressed: opening {bannerAd.Name} at {bannerAd.Url}");
        Engine.App.OpenURL(bannerAd.Url);
    }

    public void HideBanner() => Banner?.SetActive(false);

    public override void Update()
    {
        if (!IsShowing) return;
        double dt = Time.UnscaledDeltaTime;
        StepClip(dt);
        if (counting)
        {
            remaining -= dt;
            if (remaining <= 0)
            {
                counting = false;
                granted = true;
                Action? w = onWatched;
                onWatched = null;
                w?.Invoke();
            }
            ShowCount();
        }
        else if (lockLeft > 0)
        {
            lockLeft -= dt;
            if (lockLeft <= 0 && CloseButton != null) CloseButton.Interactable = true;
            ShowCount();
        }
        if (autoClose > 0)
        {
            autoClose -= dt;
            if (autoClose <= 0) Close();
        }
    }

    void StepClip(double dt)
    {
        if (Clip == null || showing is not { FrameSeconds.Length: > 0 } ad) return;
        frameTime += dt;
        while (frameTime >= ad.FrameSeconds[frame])
        {
            frameTime -= ad.FrameSeconds[frame];
            frame = (frame + 1) % ad.FrameSeconds.Length;
        }
        Clip.Frame = frame;
    }

    // The text changes once a second at most; within the same second it is not made again.
    int shownCount = int.MinValue;

    void ShowCount()
    {
        if (Countdown == null) return;
        int key = counting ? (int)Math.Ceiling(remaining) : lockLeft > 0 ? 1000 + (int)Math.Ceiling(lockLeft) : granted ? -1 : -2;
        if (key == shownCount) return;
        shownCount = key;
        Countdown.Value = counting ? "Reward in " + Whole(remaining) + " s"
            : lockLeft > 0 ? "Close in " + Whole(lockLeft) + " s"
            : granted ? "Reward granted - tap X" : "Tap X to close";
    }

    static string Whole(double s) => Math.Ceiling(s).ToString(CultureInfo.InvariantCulture);

    /// <summary>The card was pressed: its game's link opens, as the cross-promotion panel does.</summary>
    public void Clicked()
    {
        if (!IsShowing) return;
        if (showing != null)
        {
            Log.Info($"House ad pressed: opening {showing.Name} at {showing.Url}");
            Engine.App.OpenURL(showing.Url);
        }
        onClicked?.Invoke();
    }

    /// <summary>The close button: hides the ad and gives the game its input and focus back. A reward not yet granted is lost.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        FullScreen!.SetActive(false);
        counting = false;
        onWatched = null;
        onClicked = null;
        showing = null;
        // Resumes as it was: a game paused before the ad (its pause menu open) stays paused.
        if (Time.IsPaused) Time.SetTimeScale(heldTimeScale);
        Engine.Input.GameInputBlocked = false;
        Engine.App.SetFocus(true);
        Action? c = onClose;
        onClose = null;
        c?.Invoke();
    }
}
