using System.Collections;
using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>The boot scene: a loading picture for the screen width and a bar while "GameScene" loads.</summary>
public sealed class LoadingScene : Component
{
    public Image? progressBar;
    /// <summary>Entry 0 for screens narrower than 1500 pixels, entry 1 for wider ones.</summary>
    public GameObject[] loadImage = [];

    public const string GameSceneName = "GameScene";
    public const int WideScreen = 1500;

    public override void Start()
    {
        int entry = Engine.App.ScreenWidth >= WideScreen ? 1 : 0;
        if (entry < loadImage.Length) loadImage[entry]?.SetActive(true);
        StartCoroutine(LoadSceneAsyc());
    }

    IEnumerator LoadSceneAsyc()
    {
        AsyncOperation op = Engine.Scenes.LoadSceneAsync(GameSceneName);
        op.AllowSceneActivation = false;
        while (!op.IsDone)
        {
            if (progressBar != null) progressBar.FillAmount = MathUtil.Clamp01(op.Progress / 0.9f);
            if (op.Progress >= 0.9f) op.AllowSceneActivation = true;
            yield return null;
        }
    }
}
