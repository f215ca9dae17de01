using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.CartRun;

/// <summary>
/// Carries the bonus run's runner down the track: steady speed, half speed on slow panels, and a
/// stop at the finish, where the end panel is shown.
/// </summary>
public sealed class RunForward : Component
{
    /// <summary>Units per second along the track.</summary>
    public float speed = 9f;
    /// <summary>Share of the speed kept on a slow panel.</summary>
    public float slowShare = 0.5f;
    /// <summary>Shown when the runner reaches the finish.</summary>
    public GameObject? finishPanel;

    int slowPanels;

    public bool Finished { get; private set; }

    public override void FixedUpdate()
    {
        if (Finished) return;
        float v = slowPanels > 0 ? speed * slowShare : speed;
        Transform.Position += new Vector3(0, 0, v * Time.FixedDeltaTime);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("SlowPanel")) slowPanels++;
        else if (other.CompareTag("Finish") && !Finished)
        {
            Finished = true;
            Audio.Play("finish");
            PlayerManager.instance?.FinishGame();
            finishPanel?.SetActive(true);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("SlowPanel") && slowPanels > 0) slowPanels--;
    }
}
