using System.Numerics;

namespace TressRun.Platform;

/// <summary>
/// Draws objects moved in physics steps between the last two steps, so motion looks even at any
/// frame rate (physics runs at <see cref="EngineTime.FixedDeltaTime"/>, the window draws at its own
/// pace and would otherwise show a step twice or skip one).
///
/// A transform moved inside a physics step (by a per-step hook, a contact hook or the physics
/// write-back) keeps the local pose it had before the step's first move. After the steps of a
/// frame the engine sets <see cref="Fraction"/>, the part of a step that the frame's time has run
/// into the next one, and the renderer draws such a transform at the blend of the kept pose and its
/// pose now by that fraction (<see cref="Transform.DrawnPosition"/>, <see cref="Transform.DrawnRotation"/>,
/// which compose the blended local poses up the hierarchy, so a child is drawn with its parent).
/// The drawing lags the simulation by up to one step; in return it advances by the same amount in
/// every frame. Everything the game reads (<see cref="Transform.Position"/> and the rest) stays the
/// physics pose.
///
/// A move made between steps (steering in an interface event, a level reset) shows at once: the
/// kept pose is shifted by the same move, so the blend goes on from where it was. A transform that
/// does not move in a step is drawn where it is from the end of that step on. Re-parenting drops the
/// blend of that transform. Scale is never blended.
/// </summary>
public sealed class StepInterpolation
{
    readonly List<Transform> moving = new();
    long step;
    bool inStep;

    /// <summary>How far the frame's time has run into the step after the last one, 0 to 1; the drawn blend.</summary>
    public float Fraction { get; internal set; } = 1f;

    /// <summary>Transforms currently drawn between two poses.</summary>
    public int MovingCount => moving.Count;

    internal void BeginStep()
    {
        step++;
        inStep = true;
    }

    /// <summary>Transforms that did not move in the step just run are drawn where they are from now on.</summary>
    internal void EndStep()
    {
        inStep = false;
        for (int i = moving.Count - 1; i >= 0; i--)
        {
            Transform t = moving[i];
            if (t.blendStep == step) continue;
            t.blending = false;
            int last = moving.Count - 1;
            moving[i] = moving[last];
            moving.RemoveAt(last);
        }
    }

    /// <summary>Called after a transform's local position or rotation changed from the given values.</summary>
    internal void Moved(Transform t, Vector3 oldPosition, Quaternion oldRotation)
    {
        if (inStep)
        {
            if (t.blendStep == step) return;
            t.blendStep = step;
            t.fromPosition = oldPosition;
            t.fromRotation = oldRotation;
            if (!t.blending)
            {
                t.blending = true;
                moving.Add(t);
            }
        }
        else if (t.blending)
        {
            t.fromPosition += t.LocalPosition - oldPosition;
            t.fromRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.Inverse(oldRotation) * t.fromRotation);
        }
    }
}
