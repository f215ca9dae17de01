/*
 * Pins down the order in which the engine calls component hooks, and when creation, activation,
 * destruction and input take effect. Small components write each call into a list or count it; a
 * test builds objects, runs frames of a set length on a headless host, and compares the record
 * with the expected sequence. Frame length matters: 0.02 seconds brings one physics step in these
 * tests, while a first frame of 1/60 second brings none. Many tests clear the list after the
 * set-up, so that the comparison covers just the step in question.
 */
using System.Collections;
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Platform.Tests;

public class HookOrderTests
{
    /// <summary>
    /// Logs its hooks as id plus hook name. Several recorders can share one list, which is what
    /// makes the order between objects visible.
    /// </summary>
    sealed class Recorder : Component
    {
        // AddComponent wakes a component at once, so its log and name are handed over beforehand.
        [ThreadStatic] public static (string Id, List<string> Log) Next;
        /// <summary>
        /// Initialisers run during construction, before Awake, and so pick up what Next holds at
        /// that time. With Next empty the recorder gets a list of its own and a blank id.
        /// </summary>
        public List<string> Calls = Next.Log ?? new();
        public string Id = Next.Id ?? "";
        /// <summary>
        /// Off by default, because how many physics steps a frame contains depends on its length
        /// and would disturb tests about other hooks.
        /// </summary>
        public bool RecordSteps;
        /// <summary>
        /// Holds the value Setting had when Awake ran, so a test can tell whether the field was
        /// assigned before or after that.
        /// </summary>
        public string? Seen;
        public string Setting = "unset";
        void Add(string hook) => Calls.Add(Id + hook);
        public Vector3 PositionAtAwake;
        public override void Awake() { Seen = Setting; PositionAtAwake = Transform.Position; Add(".Awake"); }
        public override void OnEnable() => Add(".OnEnable");
        public override void Start() => Add(".Start");
        public override void FixedUpdate() { if (RecordSteps) Add(".FixedUpdate"); }
        public override void Update() => Add(".Update");
        public override void LateUpdate() => Add(".LateUpdate");
        public override void OnApplicationFocus(bool hasFocus) => Add(".Focus" + hasFocus);
        public override void OnDisable() => Add(".OnDisable");
        public override void OnDestroy() => Add(".OnDestroy");
    }

    /// <summary>
    /// Hands the id and list over through Next, because Awake may run inside AddComponent. The
    /// steps flag is set afterwards, which is early enough since FixedUpdate waits for a frame.
    /// </summary>
    static Recorder Add(GameObject go, string id, List<string> log, bool steps = false)
    {
        Recorder.Next = (id, log);
        var r = go.AddComponent<Recorder>();
        // Cleared so that a recorder later added without this helper does not write into this
        // test's list.
        Recorder.Next = default;
        r.RecordSteps = steps;
        return r;
    }

    [Fact]
    public void Scene_objects_are_all_enabled_before_any_start()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.Scenes.Register("S", _ =>
        {
            var a = new GameObject("a");
            Add(a, "a", log, steps: true);
            Add(a.CreateChild("b"), "b", log, steps: true);
            Add(new GameObject("c"), "c", log, steps: true);
        });
        host.Engine.Scenes.LoadNow("S");
        // Awake and OnEnable run as a pair per object, parent before child and then in creation
        // order. Start is absent, as it waits for the first frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, log);
        log.Clear();
        // This length brings exactly one physics step, so FixedUpdate appears once per object,
        // after the last Start.
        host.Frame(0.02f);
        Assert.Equal(new[]
        {
            "a.Start", "b.Start", "c.Start",
            "a.FixedUpdate", "b.FixedUpdate", "c.FixedUpdate",
            "a.Update", "b.Update", "c.Update",
            "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
        }, log);
    }

    [Fact]
    public void A_scene_builder_sets_fields_before_awake()
    {
        using var host = new HeadlessHost();
        Recorder? r = null;
        host.Engine.Scenes.Register("S", _ =>
        {
            r = new GameObject("a").AddComponent<Recorder>();
            // The assignment comes after AddComponent and is still seen by Awake, because hooks
            // are held back until the scene builder returns.
            r.Setting = "from the builder";
        });
        host.Engine.Scenes.LoadNow("S");
        Assert.Equal("from the builder", r!.Seen);
    }

    [Fact]
    public void A_template_copy_runs_its_hooks_after_the_build_at_its_pose()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var prefab = new Prefab("P", () =>
        {
            var go = new GameObject("p");
            Recorder r = Add(go, "p", log);
            r.Setting = "set";
            return go;
        });
        // The position given here must be in place before Awake, which PositionAtAwake checks; a
        // pose applied after the hooks would leave another value there.
        GameObject copy = host.Engine.Instantiate(prefab, new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0));
        Recorder rec = copy.GetComponent<Recorder>()!;
        Assert.Equal("set", rec.Seen);
        Assert.Equal(new Vector3(1, 2, 3), rec.PositionAtAwake);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, log);
    }

    [Fact]
    public void An_object_created_at_run_time_starts_before_its_first_update()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Outside a scene builder nothing is held back: Awake and OnEnable have already run when
        // the call returns.
        Add(new GameObject("a"), "a", log);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);
        log.Clear();
        host.Frame(1f / 60f); // no physics step is due yet
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.Scenes.Register("S", _ =>
        {
            var a = new GameObject("a");
            Add(a, "a", log);
            // Switched off while its hooks are still held back, so the load finds it inactive and
            // leaves it without Awake.
            a.SetActive(false);
        });
        host.Engine.Scenes.LoadNow("S");
        host.Frame();
        Assert.Empty(log);
        GameObject a = host.Engine.ActiveScene.RootObjects[0];
        // The list was empty up to here, so the five entries below show the whole first life:
        // waking on activation, then Start in the next frame.
        a.SetActive(true);
        host.Frame(1f / 60f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_without_second_awake_or_start()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var root = new GameObject("root");
        Add(root, "r", log);
        var child = root.CreateChild("child");
        Add(child, "c", log);
        var off = root.CreateChild("off");
        Add(off, "o", log);
        // This child is switched off by itself, so turning its parent off and on must not touch
        // it. That is why no "o" entry is expected below.
        off.SetActive(false);
        host.Frame(1f / 60f);
        log.Clear();

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The parent's state changes what the child counts as in the hierarchy but leaves the
        // child's own flag alone, and this flag is what lets it come back with the parent.
        Assert.True(child.ActiveSelf);
        // A frame is run while the root is off; it must add nothing between the OnDisable and
        // OnEnable entries.
        host.Frame(1f / 60f);
        root.SetActive(true);
        host.Frame(1f / 60f);

        Assert.Equal(new[]
        {
            "r.OnDisable", "c.OnDisable",
            "r.OnEnable", "c.OnEnable",
            "r.Update", "c.Update", "r.LateUpdate", "c.LateUpdate",
        }, log);
    }

    [Fact]
    public void Disabling_a_component_stops_its_hooks_and_enabling_brings_them_back()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder r = Add(new GameObject("a"), "a", log);
        host.Frame(1f / 60f);
        log.Clear();
        r.Enabled = false;
        // The frame with the component disabled leaves no trace in the list, and Start does not
        // appear again after it is enabled.
        host.Frame(1f / 60f);
        r.Enabled = true;
        host.Frame(1f / 60f);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_a_delay_in_game_seconds()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = new GameObject("a");
        Add(a, "a", log);
        var b = new GameObject("b");
        Add(b, "b", log);
        host.Frame(1f / 60f);
        log.Clear();

        Component.Destroy(a);
        // The call comes after one frame of 1/60 second, so the object is due at about 0.517
        // seconds of game time, inside the range checked below.
        Component.Destroy(b, 0.5f);
        // The request alone changes nothing yet; the object is gone after the next frame.
        Assert.False(a.IsDestroyed);
        host.Frame(1f / 60f);
        Assert.True(a.IsDestroyed);
        // The frame in which it was destroyed still runs its hooks; the object goes at the end.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, log.Where(c => c.StartsWith("a.", StringComparison.Ordinal)));
        Assert.DoesNotContain(a, host.Engine.ActiveScene.RootObjects);

        host.RunUntil(() => b.IsDestroyed, maxSeconds: 2);
        Assert.InRange(host.Engine.Time.TimeAsDouble, 0.5, 0.55);

        var c = new GameObject("c");
        Add(c, "c", log);
        // Here the hooks run inside the call, with no frame needed. The object never saw a frame,
        // so its record has no Start.
        Component.DestroyImmediate(c);
        Assert.True(c.IsDestroyed);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnDestroy" }, log.Where(x => x.StartsWith("c.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Focus_changes_reach_the_focus_hook()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Add(new GameObject("a"), "a", log);
        log.Clear();
        // No frame is run in this test, so the hook must be called from within SetFocus itself.
        host.Engine.App.SetFocus(false);
        host.Engine.App.SetFocus(false); // no change, no call
        host.Engine.App.SetFocus(true);
        Assert.Equal(new[] { "a.FocusFalse", "a.FocusTrue" }, log);
    }

    /// <summary>
    /// Throws from the one hook whose name is in Hook. The exception text repeats that name, so the
    /// log can be matched to it.
    /// </summary>
    sealed class Thrower : Component
    {
        /// <summary>
        /// The empty default matches no hook name, so the component is harmless until a test sets
        /// it.
        /// </summary>
        public string Hook = "";
        void Maybe(string hook) { if (hook == Hook) throw new InvalidOperationException("boom in " + hook); }
        public override void Awake() => Maybe("Awake");
        public override void OnEnable() => Maybe("OnEnable");
        public override void Start() => Maybe("Start");
        public override void FixedUpdate() => Maybe("FixedUpdate");
        public override void Update() => Maybe("Update");
        public override void LateUpdate() => Maybe("LateUpdate");
        public override void OnTriggerEnter(Collider other) => Maybe("OnTriggerEnter");
        public override void OnDisable() => Maybe("OnDisable");
        public override void OnDestroy() => Maybe("OnDestroy");
    }

    sealed class Counter : Component
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    sealed class Box : Collider { }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnTriggerEnter")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_exception_in_a_hook_is_logged_with_object_component_and_hook_and_the_frame_goes_on(string hook)
    {
        using var host = new HeadlessHost();
        // Build holds the hooks back until the function returns. Otherwise Awake and OnEnable
        // would run inside AddComponent, before Hook is set, and those two cases would not throw.
        Thrower t = host.Engine.Build(() =>
        {
            var c = new GameObject("Bomb").AddComponent<Thrower>();
            c.Hook = hook;
            return c;
        });
        GameObject go = t.GameObject;
        var other = new GameObject("Other").AddComponent<Counter>();
        host.RunFrames(3);
        // The trigger event is sent by hand, so no physics contact has to be arranged for that
        // case.
        go.SendTriggerEnter(new GameObject("Wall").AddComponent<Box>());
        // Going off and on runs OnDisable and OnEnable on a live object before the destruction
        // that follows.
        go.SetActive(false);
        go.SetActive(true);
        host.DestroyAndFrame(go);

        // At least one, because a hook such as Update throws again on later frames.
        Assert.True(host.Engine.ExceptionCount >= 1);
        Assert.True(host.Engine.Log.Contains($"Exception in Bomb / Thrower.{hook}", LogLevel.Error), hook);
        Assert.True(host.Engine.Log.Contains("boom in " + hook, LogLevel.Error));
        // Three frames from RunFrames and one from DestroyAndFrame make four. A throwing hook that
        // cut a frame short would leave this neighbour with fewer.
        Assert.Equal(4, other.Updates);
        Assert.True(t.IsDestroyed);
    }

    /// <summary>
    /// Changes the set of components from inside the update loop: it adds a hundred and disables
    /// one that has not had its turn.
    /// </summary>
    sealed class Spawner : Component
    {
        public List<Counter> Spawned = new();
        public Counter? Victim;
        public override void Update()
        {
            // Spawns on its first update and then does nothing, so the later frames leave the set
            // alone.
            if (Spawned.Count > 0) return;
            // Enough new components to grow the per-frame list while it is walked.
            for (int i = 0; i < 100; i++) Spawned.Add(new GameObject("n" + i).AddComponent<Counter>());
            Victim!.Enabled = false;
        }
    }

    [Fact]
    public void Components_enabled_or_disabled_during_the_update_loop_take_effect_safely()
    {
        using var host = new HeadlessHost();
        // The spawner is created before the victim so that its update comes first; in the other
        // order the victim would already have counted one.
        Spawner s = new GameObject("spawner").AddComponent<Spawner>();
        s.Victim = new GameObject("victim").AddComponent<Counter>();
        host.Frame();
        Assert.Equal(0, s.Victim.Updates); // disabled before its turn
        // Components added during the loop wait for the next frame, when each counts exactly one
        // update.
        Assert.All(s.Spawned, c => Assert.Equal(0, c.Updates));
        host.Frame();
        Assert.All(s.Spawned, c => Assert.Equal(1, c.Updates));
        s.Victim.Enabled = true;
        host.Frame();
        // Its first update comes in the frame after it is enabled again; the frames spent disabled
        // are not made up for.
        Assert.Equal(1, s.Victim.Updates);
    }

    sealed class Pointer : Component, IPointerEventHandler
    {
        public List<(PointerEventKind, Vector2)> Events = new();
        public void OnPointerEvent(PointerEventData e) => Events.Add((e.Kind, e.Delta));
    }

    [Fact]
    public void Pointer_events_carry_their_movement_and_presses_on_buttons_go_to_the_button()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("steer").AddComponent<Pointer>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = canvas.CreateChild("Start");
        Button button = buttonObject.AddComponent<Button>();
        // Anchor and pivot at 0 with a size of 100 by 100 make the button cover 0 to 100 on both
        // axes. So a press at (500, 500) misses it and one at (50, 50) hits it.
        button.Anchor = new Vector2(0, 0);
        button.Pivot = new Vector2(0, 0);
        button.Size = new Vector2(100, 100);
        int clicks = 0;
        button.AddListener(() => clicks++);
        Input input = host.Engine.Input;

        input.FeedPointerDown(new Vector2(500, 500));
        input.FeedPointerMove(new Vector2(530, 490));
        host.Frame();
        // The movement is measured from the last position of the frame before: (540, 490) less
        // (530, 490) gives (10, 0).
        input.FeedPointerMove(new Vector2(540, 490));
        input.FeedPointerUp(new Vector2(540, 490));
        // The pointer is up by now, so this movement is reported as Move and not Drag, with (560,
        // 500) less (540, 490) = (20, 10).
        input.FeedPointerMove(new Vector2(560, 500));
        host.Frame();
        Assert.Equal(new (PointerEventKind, Vector2)[]
        {
            (PointerEventKind.Press, Vector2.Zero),
            (PointerEventKind.Drag, new Vector2(30, -10)),
            (PointerEventKind.Drag, new Vector2(10, 0)),
            (PointerEventKind.Release, Vector2.Zero),
            (PointerEventKind.Move, new Vector2(20, 10)),
        }, p.Events);

        p.Events.Clear();
        input.FeedPointerDown(new Vector2(50, 50));
        // Released ten units away but still over the button, which makes one click.
        input.FeedPointerUp(new Vector2(60, 60));
        host.Frame();
        Assert.Equal(1, clicks);
        // The button takes the press and the release, so the handler in the world hears of
        // neither.
        Assert.Empty(p.Events);
        Assert.Same(button, host.Engine.UI.HitTest(new Vector2(10, 10)));
        Assert.Null(host.Engine.UI.HitTest(new Vector2(200, 10)));
    }
    /// <summary>
    /// Writes down what the input object reports at the moment each hook runs, so the list shows
    /// both the order of the hooks and the state they see.
    /// </summary>
    sealed class InputWatcher : Component, IPointerEventHandler
    {
        public readonly List<string> Calls = new();
        public override void Start() => Calls.Add("Start");
        public override void FixedUpdate() => Calls.Add($"FixedUpdate tap down {Input.GetKeyDown(Key.Space)} up {Input.GetKeyUp(Key.Space)}");
        public void OnPointerEvent(PointerEventData e) => Calls.Add("Pointer " + e.Kind);
        public override void Update() => Calls.Add($"Update pressed {Input.PrimaryPressedThisFrame} released {Input.PrimaryReleasedThisFrame}");
    }

    [Fact]
    public void Input_fed_between_frames_becomes_the_frames_at_its_start_in_order_before_every_hook()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<InputWatcher>();
        Input input = host.Engine.Input;
        // Subscribed before any input is fed, so the list also shows that the events are gathered
        // before the first hook.
        input.FrameStarted += i => w.Calls.Add("Input " + string.Join(" ", i.FrameEvents.Select(e => e.Kind)));
        input.FeedKeyDown(Key.Space);
        input.FeedPointerDown(new Vector2(10, 10));
        // Both edges of the tap fall into one frame. The hooks must still see the key go down and
        // up, or quick taps would be lost.
        input.FeedKeyUp(Key.Space);
        input.FeedPointerUp(new Vector2(10, 10));
        host.Frame(0.02f);
        Assert.Equal(new[]
        {
            "Input KeyDown PointerDown KeyUp PointerUp",
            "Start",
            "FixedUpdate tap down True up True",
            "Pointer Press", "Pointer Release",
            "Update pressed True released True",
        }, w.Calls);
        w.Calls.Clear();
        host.Frame(0.02f);
        // The edge flags last one frame. "Input " keeps its trailing space because joining no
        // events gives an empty text.
        Assert.Equal(new[] { "Input ", "FixedUpdate tap down False up False", "Update pressed False released False" }, w.Calls);
    }

    /// <summary>
    /// Starts a coroutine, a delayed call and a tween from Start, each leaving its own mark, so
    /// their places within a frame can be read from one list.
    /// </summary>
    sealed class Scheduled : Component
    {
        public readonly List<string> Calls = new();
        public override void Start()
        {
            StartCoroutine(EveryFrame());
            // Start runs at 0.02 seconds, so 0.01 more makes this due at 0.03, between the first
            // frame and the second.
            Invoke(() => Calls.Add("Invoke"), 0.01f);
            Engine.Tweens.Sequence().AppendInterval(0.03f).AppendCallback(() => Calls.Add("Tween")).Play();
        }
        IEnumerator EveryFrame()
        {
            while (true)
            {
                Calls.Add("Coroutine");
                // Yielding null resumes the loop on the next frame, which gives one entry per
                // frame.
                yield return null;
            }
        }
        public override void FixedUpdate() => Calls.Add("FixedUpdate");
        public override void Update() => Calls.Add("Update");
        public override void LateUpdate() => Calls.Add("LateUpdate");
    }

    [Fact]
    public void Timed_sequences_then_delayed_calls_run_between_update_and_late_update_and_tweens_after_late_update()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<Scheduled>();
        host.Frame(0.02f);
        // Drops what the first frame recorded, Start's work included, so the list holds the second
        // frame alone.
        s.Calls.Clear();
        // Start ran at 0.02 s, in the first frame, whose tweens then ran 0.02 s too. The second frame
        // reaches 0.04 s: the delayed call (due at 0.03 s) and the tween's callback (due after 0.03 s
        // of its own) come due in it, beside the sequence's step of every frame.
        host.Frame(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "Coroutine", "Invoke", "LateUpdate", "Tween" }, s.Calls);
    }

    /// <summary>
    /// The first flag and the words give the held state and the events; the last three values are
    /// the expected down edge, up edge and held state. For example "down up down" on a free key
    /// gives both edges and leaves it held, while "down" on a key already held gives no new edge.
    /// </summary>
    [Theory]
    [InlineData(false, "down up", true, true, false)]
    [InlineData(true, "up down", true, true, true)]
    [InlineData(false, "down", true, false, true)]
    [InlineData(false, "down up down", true, true, true)]
    [InlineData(true, "down", false, false, true)]
    public void Key_events_of_one_frame_apply_in_order(bool heldBefore, string events, bool down, bool up, bool heldAfter)
    {
        using var host = new HeadlessHost();
        Input input = host.Engine.Input;
        // The extra frame uses up the first press, so that its down edge is not mistaken for one
        // of the events under test.
        if (heldBefore) { input.FeedKeyDown(Key.A); host.Frame(); }
        foreach (string e in events.Split(' '))
            if (e == "down") input.FeedKeyDown(Key.A); else input.FeedKeyUp(Key.A);
        host.Frame();
        Assert.Equal((down, up, heldAfter), (input.GetKeyDown(Key.A), input.GetKeyUp(Key.A), input.GetKey(Key.A)));
    }
}

static class HostExtensions
{
    /// <summary>
    /// Destroy takes effect at the end of a frame, so one frame is run here and the object is gone
    /// on return. Callers that count updates must include this frame.
    /// </summary>
    public static void DestroyAndFrame(this HeadlessHost host, GameObject go)
    {
        Component.Destroy(go);
        host.Frame();
    }
}
