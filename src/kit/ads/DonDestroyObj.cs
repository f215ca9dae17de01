using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>Keeps its object across scene loads and sets the target frame rate to 60.</summary>
public sealed class DonDestroyObj : Component
{
    public override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        Time.TargetFrameRate = 60;
    }
}
