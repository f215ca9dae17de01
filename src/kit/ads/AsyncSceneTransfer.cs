using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>Loads <see cref="sceneName"/> in the background from the first run on, holding its activation until <see cref="Transfer"/>.</summary>
public sealed class AsyncSceneTransfer : Component
{
    public string sceneName = "";
    public AsyncOperation? asyncOp;
    bool released;

    public override void Start() => loadSceneAsync();

    public void loadSceneAsync()
    {
        asyncOp = Engine.Scenes.LoadSceneAsync(sceneName);
        asyncOp.AllowSceneActivation = released;
    }

    public void Transfer()
    {
        released = true;
        if (asyncOp != null) asyncOp.AllowSceneActivation = true;
    }
}
