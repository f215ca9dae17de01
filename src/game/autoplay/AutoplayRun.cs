using TressRun.Game;
using TressRun.Platform;
using TressRun.Platform.StandIns;

namespace TressRun.Game.Autoplay;

/// <summary>
/// What the built-in player remembers across scene loads, per engine: how many level results it
/// has seen and whether the bonus run is due (<c>autoplay.bonusEvery</c>). The players of the game
/// scene and of the bonus run are each their scene's own objects; this is what they share.
/// </summary>
public sealed class AutoplayRun
{
    /// <summary>Real seconds the player looks at a full-screen ad before pressing its close control.</summary>
    public const double AdLook = 1.2;

    readonly int bonusEvery;
    double adShownFor;
    AdOverlay? overlay;

    AutoplayRun(Engine engine)
    {
        bonusEvery = engine.Settings.Get(AppSettings.AutoplayBonusEvery);
        LevelEvents.Of(engine).LevelEnded += OnLevelEnded;
    }

    public static AutoplayRun Of(Engine engine) => engine.Services.GetOrAdd(engine, static e => new AutoplayRun(e));

    public int Results { get; private set; }
    public int BonusRuns { get; private set; }
    /// <summary>The next start screen takes the bonus run instead of the start button.</summary>
    public bool BonusDue { get; private set; }

    void OnLevelEnded(LevelEnd end)
    {
        Results++;
        if (bonusEvery > 0 && Results % bonusEvery == 0) BonusDue = true;
    }

    /// <summary>The bonus run was opened from the start screen.</summary>
    public void TookBonus()
    {
        BonusDue = false;
        BonusRuns++;
    }

    /// <summary>
    /// A full-screen ad covers the game: after a short look (a rewarded video once its reward is
    /// granted) its close control is pressed through the input layer. True while an ad is showing.
    /// </summary>
    public bool CloseAd(Engine engine)
    {
        AdOverlay? ad = Overlay(engine);
        if (ad == null || !ad.IsShowing || ad.CloseButton == null)
        {
            adShownFor = 0;
            return false;
        }
        adShownFor += engine.Time.UnscaledDeltaTime;
        if (adShownFor < AdLook || ad.IsCountingDown || !ad.CloseButton.IsActiveAndEnabled) return true;
        Tap(engine.Input, ad.CloseButton);
        adShownFor = 0;
        return true;
    }

    // The desktop ad network's screens sit on one persistent root object, made when the first ad shows.
    AdOverlay? Overlay(Engine engine)
    {
        if (overlay != null && !overlay.IsDestroyed) return overlay;
        overlay = null;
        foreach (GameObject root in engine.PersistentScene.RootObjects)
            if (root.GetComponent<AdOverlay>() is AdOverlay found) return overlay = found;
        return null;
    }

    /// <summary>A press and release on the middle of a button, as a finger would.</summary>
    public static void Tap(Input input, Button b)
    {
        System.Numerics.Vector2 c = UISystem.CenterOf(b);
        input.FeedPointerDown(c);
        input.FeedPointerUp(c);
    }
}
