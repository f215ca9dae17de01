using TressRun.Platform;

namespace TressRun.Platform.Tests;

public class HookOrderTests
{
    sealed class Recorder : Component
    {
        public List<string> Calls = new();
        public string Id = "";
        void Add(string hook) => Calls.Add(Id + hook);
        public override void Awake() => Add(".Awake");
        public override void OnEnable() => Add(".OnEnable");
        public override void Start() => Add(".Start");
        public override void Update() => Add(".Update");
        public override void OnDisable() => Add(".OnDisable");
        public override void OnDestroy() => Add(".OnDestroy");
    }

    [Fact]
    public void Scene_objects_are_all_enabled_before_any_start()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.Scenes.Register("S", _ =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            a.Id = "a"; a.Calls = log;
            var b = new GameObject("b").AddComponent<Recorder>();
            b.Id = "b"; b.Calls = log;
        });
        host.Engine.Scenes.LoadNow("S");
        host.Frame();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, log);
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_without_second_awake_or_start()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = root.CreateChild("child");
        var rec = child.AddComponent<Recorder>();
        rec.Id = "c";
        host.Frame();
        rec.Calls.Clear();
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        host.Frame();
        root.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update" }, rec.Calls);
    }
}
