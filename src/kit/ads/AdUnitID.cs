using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>Shows a field under another label in the editor.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LabelOverride(string label) : Attribute
{
    public string label = label;
}

/// <summary>
/// The ad unit ids of the publisher's account, per platform (resource "AdUnitIDs.asset").
/// A desktop build uses the Android ids, so the desktop ad network has units to fill.
/// </summary>
public sealed class AdUnitID
{
    [LabelOverride("iOS Interstitial")] public string iOS_IS_AdUnitID = "";
    [LabelOverride("iOS Rewarded")] public string iOS_RV_AdUnitID = "";
    [LabelOverride("iOS Banner")] public string iOS_BN_AdUnitID = "";
    [LabelOverride("Android Interstitial")] public string AOS_IS_AdUnitID = "";
    [LabelOverride("Android Rewarded")] public string AOS_RV_AdUnitID = "";
    [LabelOverride("Android Banner")] public string AOS_BN_AdUnitID = "";

    /// <summary>The platform the build targets; set by whoever resolves the asset.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public AppPlatform TargetPlatform { get; set; }

    public string interstitialAdUnitId => TargetPlatform == AppPlatform.iOS ? iOS_IS_AdUnitID : AOS_IS_AdUnitID;
    public string rewardedAdUnitId => TargetPlatform == AppPlatform.iOS ? iOS_RV_AdUnitID : AOS_RV_AdUnitID;
    public string bannerAdUnitId => TargetPlatform == AppPlatform.iOS ? iOS_BN_AdUnitID : AOS_BN_AdUnitID;
}

/// <summary>
/// The order in which the three formats are set up: three 2-bit indices into the table
/// (0 banner, 1 interstitial, 2 rewarded), bits 0-1 first, 2-3 second, 4-5 third.
/// </summary>
public enum AdLoadingOrder : byte
{
    Inter_Reward_Banner = 9,
    Inter_Banner_Reward = 33,
    Reward_Inter_Banner = 6,
    Reward_Banner_Inter = 18,
    Banner_Inter_Reward = 36,
    Banner_Reward_Inter = 24,
}

public static class AdLoadingOrderExtensions
{
    /// <summary>The format index (0 banner, 1 interstitial, 2 rewarded) set up at <paramref name="position"/> (0, 1 or 2).</summary>
    public static int FormatAt(this AdLoadingOrder order, int position) => ((byte)order >> (2 * position)) & 3;
}
