using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>
/// On a theme's scenery root: records where the movable props stood when the scenery was created
/// and, whenever the root is switched off, puts them back and re-arms the consumed triggers.
/// </summary>
public sealed class Stage : Component
{
    /// <summary>Scenery objects switched off during a run (phones, gum) that must be on at the next level.</summary>
    public GameObject[] triggerObject = [];
    /// <summary>Scenery objects whose world position and rotation are restored.</summary>
    public Transform[] initObject = [];
    readonly List<Vector3> initPos = new();
    readonly List<Quaternion> initRot = new();

    public override void Awake()
    {
        for (int i = 0; i < initObject.Length; i++)
        {
            initPos.Add(initObject[i].Position);
            initRot.Add(initObject[i].Rotation);
        }
    }

    public override void OnDisable()
    {
        for (int i = 0; i < initObject.Length && i < initPos.Count; i++)
        {
            initObject[i].Position = initPos[i];
            initObject[i].Rotation = initRot[i];
        }
        for (int i = 0; i < triggerObject.Length; i++)
        {
            GameObject t = triggerObject[i];
            if (t != null && !t.ActiveSelf) t.SetActive(true);
        }
    }
}
