using System.Collections;
using TressRun.Platform;

namespace TressRun.Game.Player;

/// <summary>
/// The roll tutorial trigger of the first two layouts: stops the character and shows the prompt;
/// after 0.6 s a release closes it, the run goes on and the trigger is gone for the level.
/// </summary>
public sealed class RollTutorial : Component
{
    public GameObject? Tutorial;
    public TestScript? target;
    bool isTutorial;

    static readonly WaitForSeconds armWait = new(0.6f);

    /// <summary>The prompt accepts the closing release.</summary>
    public bool IsArmed => isTutorial;

    public override void Start() => isTutorial = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        isTutorial = false;
        Tutorial?.SetActive(true);
        if (target != null) target.isMoveing = false;
        StartCoroutine(delay());
    }

    IEnumerator delay()
    {
        yield return armWait;
        isTutorial = true;
    }

    public override void Update()
    {
        if (!Input.PrimaryReleasedThisFrame || !isTutorial || Tutorial == null || !Tutorial.ActiveSelf) return;
        Time.SetTimeScale(1f);
        Tutorial.SetActive(false);
        if (target != null)
        {
            target.isMoveing = true;
            // The release that closes the prompt does not also roll.
            target.ConsumeRelease();
        }
        GameObject.SetActive(false);
    }
}
