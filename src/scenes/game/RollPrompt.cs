using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// The roll tutorial's prompt names the control the player last used: for the mouse or a touch
/// "Release to roll!" while the finger is held and "Press and release to roll!" when it is not,
/// with a hand pressing and lifting its finger beside her (never over her); for the keys "Let go of ← → to roll!" while a steering key
/// holds the finger down, or "Press Space to roll!" when nothing is held (the tap key presses and
/// lets go, which closes the prompt); for a gamepad its A button or stick. Key names come from the
/// key settings.
/// </summary>
public sealed class RollPrompt : Component
{
    public Text? text;
    /// <summary>The plate under the words: the words and their plate sit above her, clear of her and the hand.</summary>
    public Image? textPlate;
    /// <summary>The highest the words' plate may go (its top, in interface pixels): below the level title.</summary>
    public float textTop = 200f;
    /// <summary>The drawn hand, shown only for the mouse and touch.</summary>
    public GameObject? hand;
    /// <summary>The hand's frame, its fingertip at the frame's middle: moved beside her each frame.</summary>
    public UIElement? handFrame;
    /// <summary>The touch ring under the fingertip: bright while the finger presses.</summary>
    public Image? touch;
    /// <summary>The player: the hand keeps clear of her body as the camera shows it.</summary>
    public Transform? heroine;
    /// <summary>Her height in world units, with the hair that stands out round her head.</summary>
    public float heroineHeight = 3f, heroineHalfWidth = 1.1f;
    /// <summary>How far the hand's shapes reach from the fingertip, in interface pixels: left, right, up, down.</summary>
    public Vector4 handReach = new(120, 110, 100, 300);
    /// <summary>Interface pixels between her outline and the nearest part of the hand.</summary>
    public float clearance = 40f;
    public const float PressCycle = 1.3f, LiftPixels = 46f;

    float cycle;

    enum Control { Pointer, PointerFree, KeysHeld, KeysFree, PadButtonHeld, PadStickHeld, PadFree }

    Control shown = (Control)(-1);
    int bindingsVersion = -1;

    public override void OnEnable()
    {
        cycle = 0;
        Refresh();
        Place();
    }

    public override void Update()
    {
        Refresh();
        Place();
    }

    void Place()
    {
        Vector4 her = HeroineOnCanvas();
        if (her.W <= 0) return;
        PlaceText(her);
        PlaceHand(her);
    }

    /// <summary>
    /// The words go above her, their plate's bottom clear of her crown and of the lifted hand
    /// beside her middle; without room there (she stands high on the screen), below the hand.
    /// </summary>
    void PlaceText(Vector4 her)
    {
        if (textPlate == null || text == null) return;
        float h = textPlate.Size.Y;
        float middle = her.Y + her.W * 0.5f;
        float above = MathF.Min(her.Y - clearance, middle - handReach.Z - LiftPixels - clearance) - h / 2;
        float centre = above - h / 2 >= textTop ? above : middle + handReach.W + clearance + h / 2;
        var offset = new Vector2(0, centre - Engine.UI.CanvasHeight / 2);
        textPlate.Offset = offset;
        text.Offset = offset;
    }

    /// <summary>
    /// Puts the fingertip level with her middle, on the side of her with more room, far enough
    /// out that no part of the hand reaches her outline; the finger presses, then lifts off.
    /// </summary>
    void PlaceHand(Vector4 her)
    {
        if (handFrame == null || hand is not { ActiveSelf: true }) return;
        cycle = (cycle + Time.UnscaledDeltaTime) % PressCycle;
        bool pressed = cycle < PressCycle * 0.45f;
        if (touch != null) touch.Color = Color.White.WithAlpha(pressed ? 0.45f : 0.12f);
        Vector2 tip = FingertipBeside(her, handReach, clearance, Engine.UI.ReferenceWidth);
        handFrame.Offset = tip - new Vector2(Engine.UI.ReferenceWidth, Engine.UI.CanvasHeight) / 2 + new Vector2(0, pressed ? 0 : -LiftPixels);
    }

    /// <summary>Her outline on the canvas (x, y of the top-left corner, width, height), or an empty box when no camera sees her.</summary>
    public Vector4 HeroineOnCanvas()
    {
        Camera? cam = Engine.Render.ActiveCamera;
        if (heroine == null || cam == null) return Vector4.Zero;
        Vector3 feet = heroine.DrawnPosition;
        Transform c = cam.Transform;
        float aspect = Engine.UI.ReferenceWidth / Math.Max(1f, Engine.UI.CanvasHeight);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = feet + new Vector3((i & 1) == 0 ? -heroineHalfWidth : heroineHalfWidth, (i & 2) == 0 ? 0 : heroineHeight, (i & 4) == 0 ? -heroineHalfWidth : heroineHalfWidth);
            if (OnCanvas(corner, cam.DrawnPosition, c.DrawnRotation, cam.FieldOfView, aspect, Engine.UI.ReferenceWidth, Engine.UI.CanvasHeight) is not Vector2 p) return Vector4.Zero;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Where a world point lands on a canvas of <paramref name="width"/> × <paramref name="height"/> for a camera looking along its +z; null behind it.</summary>
    public static Vector2? OnCanvas(Vector3 point, Vector3 camPos, Quaternion camRot, float fieldOfView, float aspect, float width, float height)
    {
        Vector3 v = Vector3.Transform(point - camPos, Quaternion.Inverse(camRot));
        if (v.Z <= 0.01f) return null;
        float tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2);
        float nx = v.X / (v.Z * tan * aspect), ny = v.Y / (v.Z * tan);
        return new Vector2((nx * 0.5f + 0.5f) * width, (0.5f - ny * 0.5f) * height);
    }

    /// <summary>
    /// The fingertip's point for a body outline <paramref name="body"/>: level with its middle, on the
    /// wider side, with the hand's reach (<paramref name="reach"/>: left, right, up, down) kept
    /// <paramref name="clearance"/> off the outline and inside the canvas where it can be.
    /// </summary>
    public static Vector2 FingertipBeside(Vector4 body, Vector4 reach, float clearance, float width)
    {
        float left = body.X, right = body.X + body.Z;
        float roomLeft = left, roomRight = width - right;
        float x = roomRight >= roomLeft
            ? Math.Max(right + clearance + reach.X, Math.Min(width - reach.Y, right + clearance + reach.X + 60))
            : Math.Min(left - clearance - reach.Y, Math.Max(reach.X, left - clearance - reach.Y - 60));
        return new Vector2(x, body.Y + body.W * 0.5f);
    }

    Control Current()
    {
        Input input = Input;
        // While a finger is held its device names the release; otherwise the last device pressed
        // names the tap, also when that press worked a menu button instead of a finger.
        if (input.PointerHeld)
            return input.LastPointerSource switch
            {
                InputSource.Keyboard => Control.KeysHeld,
                InputSource.Gamepad => input.GetKey(Key.PadA) ? Control.PadButtonHeld : Control.PadStickHeld,
                _ => Control.Pointer,
            };
        return input.LastDevice switch
        {
            InputSource.Keyboard => Control.KeysFree,
            InputSource.Gamepad => Control.PadFree,
            _ => Control.PointerFree,
        };
    }

    void Refresh()
    {
        Control now = Current();
        KeyBindings b = Input.Bindings;
        if (now == shown && b.Version == bindingsVersion) return;
        shown = now;
        bindingsVersion = b.Version;
        if (text != null) text.Value = TextFor(now, b);
        hand?.SetActive(now is Control.Pointer or Control.PointerFree);
    }

    static string TextFor(Control c, KeyBindings b) => c switch
    {
        Control.KeysHeld => $"Let go of {KeyBindings.DisplayName(b.KeysOf(KeyAction.Left)[0])} {KeyBindings.DisplayName(b.KeysOf(KeyAction.Right)[0])} to roll!",
        Control.KeysFree => $"Press {KeyBindings.DisplayName(b.KeysOf(KeyAction.Tap)[0])} to roll!",
        Control.PadButtonHeld => "Let go of A to roll!",
        Control.PadStickHeld => "Let go of the stick to roll!",
        Control.PadFree => "Press A to roll!",
        Control.PointerFree => "Press and release to roll!",
        _ => "Release to roll!",
    };
}
