using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>Developer buttons that drive the ad layer and the level events through the shared instances.</summary>
public sealed class AdTestScript : Component
{
    public void OnClickIS() => TimeInterstitialShower.instance?.CheckTimeAndShowInterstitial("IS");

    public void OnClickRV() => AdsManager.instance?.ShowRewardedVideo(null, "RV");

    public void OnClickBanner() => AdsManager.instance?.ShowBanner();

    public void TryStage(int stageNum) => EventsManager.instance?.TryStage(stageNum);

    public void ClearStage(int stageNum) => EventsManager.instance?.ClearStage(stageNum);
}
