using System.Numerics;
using TressRun.Game.Crowd;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

/// <summary>The real game scene in a headless host with its own data folder, opened on a chosen stage.</summary>
sealed class RunFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public StagerManger Manager => StagerManger.instance!;
    public HairManager Hub => HairManager.instance!;
    public TestScript Runner { get; }
    public CamFollow Cam { get; }

    public RunFixture(int? stage = null, int currentStage = 0, (string Key, string Value)[]? sets = null)
    {
        Settings settings = OfflineSettings.Create();
        foreach (var (key, value) in sets ?? []) settings.Set(key, value);
        Host = new HeadlessHost(seed: 7, tempDataDir: true, settings: settings);
        if (currentStage != 0) Engine.Prefs.SetInt(StageRules.CurrentStageKey, currentStage);
        SceneCatalog.Install(Engine, new LaunchOptions { Headless = true, Stage = stage });
        Engine.Scenes.LoadNow(GameScene.Name);
        Runner = Engine.FindObjectOfType<TestScript>()!;
        Cam = Engine.FindObjectOfType<CamFollow>()!;
        Host.RunFrames(3);
    }

    public Button ButtonNamed(string name) => Engine.UI.FindButton(name) ?? throw new InvalidOperationException("no button " + name);

    public void PressStart() => ButtonNamed("StartButton").Click();

    /// <summary>A key pressed and let go between two frames, then the frame.</summary>
    public void TapKey(Key key)
    {
        Engine.Input.FeedKeyDown(key);
        Engine.Input.FeedKeyUp(key);
        Host.Frame();
    }

    /// <summary>Each key pressed and let go in turn, all inside one frame (pad keys from the pad), then the frame.</summary>
    public void KeysInOneFrame(params Key[] keys)
    {
        foreach (Key k in keys)
        {
            InputSource source = k is Key.PadA or Key.PadStart or Key.PadUp or Key.PadDown ? InputSource.Gamepad : InputSource.Keyboard;
            Engine.Input.Feed(InputEvent.KeyDown(k, source));
            Engine.Input.Feed(InputEvent.KeyUp(k, source));
        }
        Host.Frame();
    }

    /// <summary>A press and release on a button's centre inside one frame (a quick click), then the frame.</summary>
    public void Click(string button)
    {
        Vector2 at = UISystem.CenterOf(ButtonNamed(button));
        Engine.Input.FeedPointerDown(at);
        Engine.Input.FeedPointerUp(at);
        Host.Frame();
    }

    /// <summary>A release of the primary pointer in the next frame.</summary>
    public void Release()
    {
        Engine.Input.FeedPointerDown(new Vector2(540, 1400));
        Host.Frame();
        Engine.Input.FeedPointerUp(new Vector2(540, 1400));
        Host.Frame();
    }

    /// <summary>Collects the first <paramref name="n"/> active men of the layout as a hair touch would.</summary>
    public List<ObjectMan> Collect(int n)
    {
        var taken = new List<ObjectMan>();
        foreach (Transform t in Manager.objmanList)
        {
            if (taken.Count == n) break;
            if (!t.GameObject.ActiveSelf) continue;
            ObjectMan m = t.GameObject.GetComponent<ObjectMan>()!;
            m.ConnetedPlayer();
            taken.Add(m);
        }
        Assert.Equal(n, taken.Count);
        return taken;
    }

    /// <summary>Takes the level's rivals off the track, for runs that are about something else.</summary>
    public void ParkRivals()
    {
        foreach (Transform t in Manager.objwomanList) t.GameObject.SetActive(false);
    }

    public GameObject Theme(StageTheme theme) => theme switch
    {
        StageTheme.Beach => Manager.BeachStage!,
        StageTheme.Club => Manager.ClubStage!,
        _ => Manager.NomalStage!,
    };

    /// <summary>A scenery trigger of the theme in use, by name prefix ("Phone", "Gum").</summary>
    public Collider SceneryTrigger(string prefix)
    {
        foreach (Transform t in Theme(StageRules.ThemeOf(Engine.Prefs.GetInt(StageRules.StageKey, 0))).Transform.Children)
            if (t.Name.StartsWith(prefix, StringComparison.Ordinal)) return t.GameObject.GetComponent<Collider>()!;
        throw new InvalidOperationException("no " + prefix);
    }

    public void Dispose() => Host.Dispose();
}
