using System.Numerics;
using TressRun.Platform;
using TressRun.Game.CartRun;

namespace TressRun.Game.Autoplay;

/// <summary>
/// The built-in player of the bonus run (--autoplay): it holds a finger down and weaves across the
/// lanes as a person would, through the input layer, and once the finish panel shows it looks a
/// moment and presses the button back to the game.
/// </summary>
public sealed class CartAutoPlayer : Component
{
    /// <summary>The finish panel's button back to the game.</summary>
    public const string BackButton = "BackToGame";
    /// <summary>Game seconds the finish panel is read before the button is pressed.</summary>
    public const float FinishLook = 1.5f;
    const float Weave = 4.5f, WeaveRate = 1.3f, PixelsPerUnit = 20f, MaxPixels = 12f;

    public RunForward? runner;

    AutoplayRun? run;
    bool fingerDown;
    Vector2 finger;
    float look;
    bool pressed;

    /// <summary>Puts the player into a freshly built bonus run scene.</summary>
    public static void AddTo(Scene scene)
    {
        var go = new GameObject("CartAutoPlayer");
        go.AddComponent<CartAutoPlayer>().runner = scene.Engine.FindObjectOfType<RunForward>();
    }

    public override void Awake() => run = AutoplayRun.Of(Engine);

    public override void Update()
    {
        if (run!.CloseAd(Engine) || runner == null || runner.IsDestroyed) return;
        if (runner.Finished)
        {
            if (fingerDown) Input.FeedPointerUp(finger);
            fingerDown = false;
            look += Time.DeltaTime;
            if (pressed || look < FinishLook || UI.FindButton(BackButton) is not { IsActiveAndEnabled: true } back) return;
            AutoplayRun.Tap(Input, back);
            pressed = true;
            return;
        }
        if (!fingerDown)
        {
            finger = new Vector2(540, 1500);
            Input.FeedPointerDown(finger);
            fingerDown = true;
            return;
        }
        float want = Weave * MathF.Sin(Time.GameTime * WeaveRate);
        finger.X += Math.Clamp((want - runner.Transform.Position.X) * PixelsPerUnit, -MaxPixels, MaxPixels);
        Input.FeedPointerMove(finger);
    }

    UISystem UI => Engine.UI;
}
