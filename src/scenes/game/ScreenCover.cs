using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// On a full-screen panel: while the panel is shown, the interface under it is hidden (its group
/// faded to nothing, which also keeps its buttons from taking presses), so it does not show
/// faintly through the panel's dim. The hidden interface keeps its active state for the game.
/// </summary>
public sealed class ScreenCover : Component
{
    public CanvasGroup? covered;

    public override void OnEnable()
    {
        if (covered != null) covered.Alpha = 0f;
    }

    public override void OnDisable()
    {
        if (covered != null) covered.Alpha = 1f;
    }
}
