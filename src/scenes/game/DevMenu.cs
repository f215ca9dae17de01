using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>The developer menu's toggle: its button or <see cref="key"/> opens and closes the row of level buttons.</summary>
public sealed class DevMenu : Component
{
    public GameObject? row;
    public Key key = Key.F1;

    /// <summary>True while the row of level buttons is open.</summary>
    public bool IsOpen => row is { ActiveSelf: true };

    public void Toggle() => row?.SetActive(!row.ActiveSelf);

    public override void Update()
    {
        if (Input.GetKeyDown(key)) Toggle();
    }
}
