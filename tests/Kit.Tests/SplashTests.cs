/*
 * Plays a splash scene in a headless host and checks its timing against the engine clock. Host
 * registers the splash and the scene after it and loads the splash; the tests then run frames and
 * read the active scene, the logo's alpha and the canvas's alpha.
 */
using TressRun.Kit.Ads;
using TressRun.Platform;

namespace TressRun.Kit.Tests;

public sealed class SplashTests
{
    static HeadlessHost Host(float nextLoadSeconds)
    {
        var host = new HeadlessHost(tempDataDir: true);
        // This stands for the length of the background load, so a test can make it shorter or
        // longer than the logo.
        host.Engine.Scenes.BackgroundLoadSeconds = nextLoadSeconds;
        host.Engine.Scenes.Register("Next", _ => new GameObject("NextRoot"));
        host.Engine.Scenes.Register("Splash", _ =>
        {
            var canvas = new GameObject("SplashCanvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasGroup>();
            GameObject logo = canvas.CreateChild("Logo");
            logo.AddComponent<Image>();
            logo.AddComponent<VelorinSplash>();
            new GameObject("Transfer").AddComponent<AsyncSceneTransfer>().sceneName = "Next";
            // Found again after the switch, which shows that it outlives the splash scene.
            new GameObject("Keep").AddComponent<DonDestroyObj>();
        });
        host.Engine.Scenes.LoadNow("Splash");
        return host;
    }

    [Theory]
    [InlineData(0.5f, 2.57)]
    [InlineData(4.0f, 4.0)]
    public void The_switch_waits_for_the_logo_or_for_a_slow_load(float loadSeconds, double switchAt)
    {
        using HeadlessHost host = Host(loadSeconds);
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene.Name == "Next", 6));
        // RunUntil stops on a whole frame, hence the margin: 2.57 accepts 2.55 to 2.62.
        Assert.InRange(host.Engine.Time.TimeAsDouble, switchAt - 0.02, switchAt + 0.05);
        Assert.NotNull(host.Engine.Find("Keep"));
        Assert.Equal(60, host.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void The_logo_fades_in_holds_and_out_and_the_canvas_fades_over_the_next_scene()
    {
        using HeadlessHost host = Host(0.5f);
        Image logo = host.Engine.FindObjectOfType<VelorinSplash>()!.image!;
        CanvasGroup group = logo.GetComponentInParent<CanvasGroup>()!;
        // The clock just runs forward, so calls must come in rising order of t.
        float AlphaAt(double t) { host.RunUntil(() => host.Engine.Time.TimeAsDouble >= t, 5); return logo.Color.A; }
        Assert.InRange(AlphaAt(0.24), 0f, 0.001f);
        Assert.InRange(AlphaAt(0.58), 0.45f, 0.55f);
        Assert.InRange(AlphaAt(1.5), 0.999f, 1f);
        Assert.Equal("Splash", host.Engine.ActiveScene.Name);
        AlphaAt(2.9);
        Assert.Equal("Next", host.Engine.ActiveScene.Name);
        // The switch came near 2.57, so at 2.9 the canvas is part way through its fade.
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Assert.NotNull(host.Engine.Find("SplashCanvas"));
        AlphaAt(3.3);
        Assert.Null(host.Engine.Find("SplashCanvas"));
    }
}
