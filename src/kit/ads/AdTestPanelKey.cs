using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>Shows and hides the developer's ad test panel with a key (F2 by default).</summary>
public sealed class AdTestPanelKey : Component
{
    public GameObject? panel;
    public Key key = Key.F2;

    public override void Update()
    {
        if (panel != null && Input.GetKeyDown(key)) panel.SetActive(!panel.ActiveSelf);
    }
}
