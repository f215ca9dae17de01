/*
 * Exercises one platform service at a time and reads its public state back. Time moves only when a
 * test moves it: the animator test calls Advance on the component, while the tween and particle
 * tests run the host's frames. Where game objects are needed the host is created first, though it
 * is never passed to them. Controller builds the state graph that the animator test walks through.
 */
using System.Numerics;

namespace TressRun.Platform.Tests;

/// <summary>Random numbers, application facts, animation, tweens, particles and the interface hit test.</summary>
public class ServicesTests
{
    [Fact]
    public void An_integer_range_excludes_its_top_and_a_real_range_stays_within_both_ends()
    {
        var rng = new GameRandom(3);
        var seen = new HashSet<int>();
        // 2000 draws over five values make a missed value practically impossible, and the fixed
        // seed gives the same draws on each run.
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(rng.Range(-2, 3));
            Assert.InRange(rng.Range(0.1f, 0.3f), 0.1f, 0.3f);
        }
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.Order());
        // An empty range returns its bound instead of throwing.
        Assert.Equal(7, rng.Range(7, 7));

        // Equal seeds must give equal sequences, on which repeatable runs depend.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 10; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("not a url", false)]
    public void Only_http_and_https_urls_are_opened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        host.Engine.App.UrlOpener = opener;
        host.Engine.App.OpenURL(url);
        // Both checks hang on the same flag: a refused address leaves the opener's list empty and
        // logs a warning, and an opened one logs no such warning.
        Assert.Equal(opened, opener.Opened.Count == 1);
        Assert.Equal(!opened, host.Engine.Log.Contains("refused", LogLevel.Warning));
    }

    [Fact]
    public void The_device_identifier_is_a_stable_digest_never_the_raw_machine_id()
    {
        using var one = new HeadlessHost();
        using var two = new HeadlessHost();
        string id = one.Engine.App.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, two.Engine.App.DeviceUniqueIdentifier);
        // The file is found on many Linux systems and its content is itself 32 hex digits, so the
        // pattern above could not tell it from a digest. Where it does not exist the check is
        // skipped.
        if (File.Exists("/etc/machine-id"))
            Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), id);
    }

    /// <summary>
    /// Idle names both a state and an integer parameter, and Finish both a state and a trigger, so
    /// the graph also shows that the two kinds of name do not clash.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("runner").Trigger("go").Trigger("Finish").Int("Idle").Bool("isBattle");
        AnimLayer l = c.AddLayer("Base", "Idle");
        l.States.Add(new AnimState { Name = "Idle" });
        l.States.Add(new AnimState { Name = "Dance" });
        l.States.Add(new AnimState { Name = "Run", Length = 0.5f });
        l.States.Add(new AnimState { Name = "Finish", Length = 1f, Loop = false });
        l.States.Add(new AnimState { Name = "Fight" });
        l.Transitions.Add(new AnimTransition { From = "Idle", To = "Run", Conditions = [new(ConditionKind.Trigger, "go")] });
        l.Transitions.Add(new AnimTransition { From = "Idle", To = "Dance", Conditions = [new(ConditionKind.IntEquals, "Idle", 2)] });
        // Without a From this transition applies in whichever state the layer is.
        l.Transitions.Add(new AnimTransition { To = "Fight", Conditions = [new(ConditionKind.BoolTrue, "isBattle")] });
        l.Transitions.Add(new AnimTransition { From = "Run", To = "Finish", Conditions = [new(ConditionKind.Trigger, "Finish")] });
        // It has no condition and depends on time alone: ExitTime 1 is one full length of Finish,
        // here 1 s.
        l.Transitions.Add(new AnimTransition { From = "Finish", To = "Dance", ExitTime = 1f });
        return c;
    }

    [Fact]
    public void The_state_machine_moves_on_triggers_parameters_and_state_length()
    {
        using var host = new HeadlessHost();
        var anim = new GameObject("man").AddComponent<Animator>();
        anim.Controller = Controller();
        Assert.Equal("Idle", anim.CurrentStateName(0));

        anim.SetInteger("Idle", 2);
        // Setting a parameter does not move the machine; transitions are taken in Advance.
        anim.Advance(0.01f);
        Assert.Equal("Dance", anim.CurrentStateName(0));
        // Play jumps straight to the state. The integer goes back to 0 as well, or the condition
        // for Dance would still hold in Idle.
        anim.Play("Idle");
        anim.SetInteger("Idle", 0);

        anim.SetTrigger("go");
        anim.Advance(0.01f);
        Assert.Equal("Run", anim.CurrentStateName(0));
        Assert.False(anim.IsTriggerSet("go")); // used up
        anim.Advance(0.25f);
        // 0.25 s of a 0.5 s state is 0.5. The 0.01 s step that entered Run is not counted, or the
        // value would be 0.52.
        Assert.Equal(0.5f, anim.NormalizedTime(0), 3);

        anim.SetTrigger("Finish");
        anim.Advance(0.01f);
        Assert.Equal("Finish", anim.CurrentStateName(0));
        // Half of the 1 s length is too early for the exit time; the 0.6 s step below brings the
        // total to 1.1 s and lets the transition through.
        anim.Advance(0.5f);
        Assert.Equal("Finish", anim.CurrentStateName(0));
        anim.Advance(0.6f);
        Assert.Equal("Dance", anim.CurrentStateName(0));

        anim.SetBool("isBattle", true);
        anim.Advance(0.01f);
        Assert.Equal("Fight", anim.CurrentStateName(0));
        anim.Advance(0.01f);
        Assert.Equal("Fight", anim.CurrentStateName(0)); // no re-entry from any state into itself
        // Only the second step counts. Entering Fight again would have set the time back to 0.
        Assert.Equal(0.01f, anim.SecondsInState(0), 4);

        anim.SetTrigger("nope");
        Assert.True(host.Engine.Log.Contains("unknown parameter 'nope'", LogLevel.Warning));
    }

    [Fact]
    public void A_tween_sequence_waits_fades_and_calls_back_in_order()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        CanvasGroup group = canvas.AddComponent<CanvasGroup>();
        Image logo = canvas.CreateChild("logo").AddComponent<Image>();
        // The fade starts from the alpha the logo has, so it must be transparent before the
        // sequence plays.
        logo.Color = logo.Color.WithAlpha(0);
        var calls = new List<string>();

        // Timeline: wait until 0.5 s, logo fades in until 1.0 s, "shown" is called, group fades
        // out until 1.25 s, then "done".
        host.Engine.Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendFade(logo, 1f, 0.5f)
            .AppendCallback(() => calls.Add("shown"))
            .AppendFade(group, 0f, 0.25f)
            .OnComplete(() => calls.Add("done"))
            .Play();

        host.RunSeconds(0.5f);
        Assert.Equal(0f, logo.Color.A, 3);
        host.RunSeconds(0.25f);
        // At 0.75 s the fade is 0.25 s into its 0.5 s, so alpha is about 0.5; one decimal leaves
        // room for where the frames fall.
        Assert.Equal(0.5f, logo.Color.A, 1);
        // This reaches 1.05 s, past "shown" but before the group's fade ends. The next run reaches
        // 1.35 s, past the end.
        host.RunSeconds(0.3f);
        Assert.Equal(1f, logo.Color.A, 3);
        Assert.Equal(new[] { "shown" }, calls);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(new[] { "shown", "done" }, calls);
        // A finished sequence must leave the tween list, or the list would grow with each one
        // played.
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void A_particle_effect_plays_restarts_and_stops_at_its_position()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("fx");
        go.Transform.Position = new Vector3(0, 5, 0);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.Burst = 10;
        ps.Gravity = Vector3.Zero;
        // Equal bounds give each particle a life of exactly 1 s, so the 1.1 s run at the end
        // outlasts them all.
        ps.LifeMin = ps.LifeMax = 1f;

        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.AliveCount);
        Assert.All(ps.Alive.ToArray(), p => Assert.Equal(new Vector3(0, 5, 0), p.Position));
        host.RunFrames(5);
        ps.Play(); // restart, not a second burst on top
        Assert.Equal(10, ps.AliveCount);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        host.RunSeconds(1.1f);
        Assert.Equal(0, ps.AliveCount);
    }

    [Fact]
    public void A_hidden_or_blocked_canvas_group_lets_presses_through_to_steering()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        CanvasGroup group = canvas.AddComponent<CanvasGroup>();
        Button b = canvas.CreateChild("Next").AddComponent<Button>();
        b.Size = new Vector2(300, 120);
        // The point is taken once, after the size is set, and used for each check, so only the
        // state of the group or button changes the answer.
        Vector2 centre = UISystem.CenterOf(b);

        Assert.Same(b, host.Engine.UI.HitTest(centre));
        group.Alpha = 0;
        Assert.Null(host.Engine.UI.HitTest(centre));
        // Each state is put back before the next one is tried, so each null has a single cause.
        group.Alpha = 1;
        group.Interactable = false;
        Assert.Null(host.Engine.UI.HitTest(centre));
        group.Interactable = true;
        b.GameObject.SetActive(false);
        Assert.Null(host.Engine.UI.HitTest(centre));
    }
}
