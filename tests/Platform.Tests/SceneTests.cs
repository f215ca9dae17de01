/*
 * Checks scene loading and data assets through a headless engine that is advanced by hand, frame
 * by frame. The scene tests build a host with scenes A and B, make A active with LoadNow and then
 * load another scene, so that what is left of A can be told from what the next one brings. Marker
 * counts destructions in a static field that the tests share. The asset test stands apart: it
 * writes JSON into a temporary content folder and reads it back through the source-generated
 * AssetJson context.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TressRun.Platform.Tests;

public partial class SceneTests
{
    sealed class Marker : Component
    {
        /// <summary>
        /// Static and not reset between tests, so a test has to compare it with a count taken
        /// beforehand, not with a fixed number.
        /// </summary>
        public static int Destroyed;
        public override void OnDestroy() => Destroyed++;
    }

    /// <summary>
    /// Both builders make one named object with a Marker, so Find tells by name which scene is
    /// there. Registering loads nothing: the caller picks the first scene.
    /// </summary>
    static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", _ => new GameObject("inA").AddComponent<Marker>());
        host.Engine.Scenes.Register("B", _ => new GameObject("inB").AddComponent<Marker>());
        return host;
    }

    [Fact]
    public void A_background_load_holds_at_0_9_until_activation_is_allowed()
    {
        using HeadlessHost host = HostWithScenes();
        host.Engine.Scenes.LoadNow("A");
        AsyncOperation op = host.Engine.Scenes.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        int completions = 0;
        op.Completed += _ => completions++;

        host.RunFrames(3);
        Assert.InRange(op.Progress, 0.01f, 0.89f);
        host.Engine.Time.SetTimeScale(0); // loading runs on real time
        host.RunSeconds(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("A", host.Engine.ActiveScene.Name);
        Assert.NotNull(host.Engine.Find("inA"));

        // Once allowed, one frame finishes the load: progress goes from 0.9 to 1, the callback
        // comes once and A's object is gone.
        op.AllowSceneActivation = true;
        host.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completions);
        Assert.Equal("B", host.Engine.ActiveScene.Name);
        Assert.Null(host.Engine.Find("inA"));
        Assert.NotNull(host.Engine.Find("inB"));
    }

    [Fact]
    public void Loading_a_scene_replaces_the_active_one_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        using HeadlessHost host = HostWithScenes();
        host.Engine.Scenes.LoadNow("A");
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Marker>();
        host.Engine.DontDestroyOnLoad(keeper);
        int destroyedBefore = Marker.Destroyed;

        host.Engine.Scenes.LoadScene("B");
        Assert.Equal("A", host.Engine.ActiveScene.Name);
        host.Frame();

        Assert.Equal("B", host.Engine.ActiveScene.Name);
        // One more destruction is A's own marker; the keeper's would make it two.
        Assert.Equal(destroyedBefore + 1, Marker.Destroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.True(keeper.ActiveInHierarchy);
        // The keeper's marker and the one B's builder added.
        Assert.Equal(2, host.Engine.FindObjectsOfType<Marker>().Count);
    }

    [Fact]
    public void The_after_first_load_hook_runs_once()
    {
        using HeadlessHost host = HostWithScenes();
        int runs = 0;
        host.Engine.Scenes.RunAfterFirstSceneLoad(() => runs++);
        Assert.Equal(0, runs);
        host.Engine.Scenes.LoadNow("A");
        host.Engine.Scenes.LoadNow("B");
        Assert.Equal(1, runs);
        host.Engine.Scenes.RunAfterFirstSceneLoad(() => runs++); // late: runs at once
        Assert.Equal(2, runs);
    }

    [Fact]
    public void An_unknown_scene_or_a_failing_builder_is_logged_and_the_frames_go_on()
    {
        using HeadlessHost host = HostWithScenes();
        host.Engine.Scenes.Register("Broken", _ =>
        {
            new GameObject("half");
            throw new InvalidOperationException("builder bug");
        });
        host.Engine.Scenes.LoadNow("A");
        host.Engine.Scenes.LoadScene("Nowhere");
        host.Frame();
        Assert.True(host.Engine.Log.Contains("'Nowhere' is not registered", LogLevel.Error));
        Assert.Equal("A", host.Engine.ActiveScene.Name);

        host.Engine.Scenes.LoadScene("Broken");
        host.Frame();
        host.Frame();
        Assert.True(host.Engine.Log.Contains("builder bug", LogLevel.Error));
        // Two loads failed but one exception is counted: the unknown name is logged as an error
        // without counting as one.
        Assert.Equal(1, host.Engine.ExceptionCount);
    }

    /// <summary>
    /// Public fields, not properties: they are filled because AssetJson sets IncludeFields, and
    /// "banner" finds Banner because it ignores case.
    /// </summary>
    public sealed class AdUnits
    {
        public string Banner = "";
        public List<string> Order = new();
    }

    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(AdUnits))]
    internal sealed partial class AssetJson : JsonSerializerContext
    {
    }

    [Fact]
    public void Data_assets_load_by_resource_name_and_bad_ones_are_logged()
    {
        using var content = new TempDir();
        Directory.CreateDirectory(content.File("resources"));
        // The comment and the two trailing commas would make strict JSON parsing fail; AssetJson's
        // options let them through.
        File.WriteAllText(content.File("resources/AdUnitIDs.asset.json"), "{ // hand-written\n \"banner\": \"b-1\", \"order\": [\"RV\", \"IS\",], }");
        File.WriteAllText(content.File("resources/VideoList.json"), "{ not json");
        using var host = new HeadlessHost(contentRoot: content.Path);

        AdUnits? units = host.Engine.Resources.Load("AdUnitIDs.asset", AssetJson.Default.AdUnits);
        Assert.NotNull(units);
        Assert.Equal("b-1", units.Banner);
        Assert.Equal(new[] { "RV", "IS" }, units.Order);
        Assert.Null(host.Engine.Resources.Load("VideoList", AssetJson.Default.AdUnits));
        Assert.True(host.Engine.Log.Contains("VideoList", LogLevel.Error));
        // This one is well-formed, so the null below comes from the name and not from a parse
        // error.
        File.WriteAllText(content.File("outside.json"), "{ \"banner\": \"x\" }");
        Assert.Null(host.Engine.Resources.Load("../outside", AssetJson.Default.AdUnits)); // names stay in resources/
    }
}
