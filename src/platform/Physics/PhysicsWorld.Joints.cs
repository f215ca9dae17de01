using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TressRun.Platform;

// Joints: built between their bodies at the start of a step, torn down, and broken when they carry their break force.
public sealed partial class PhysicsWorld
{
    void CheckJointBreaks(float dt)
    {
        float perSecond = substeps / dt; // Jitter2 reports the impulse of the last substep
        for (int i = 0; i < joints.Count; i++)
        {
            Joint j = joints[i];
            if (j.socket == null || j.broken) continue;
            if (!j.Solved)
            {
                j.CurrentForce = 0f;
                j.CurrentTorque = 0f;
                continue;
            }
            float force = ((Vector3)j.socket.Impulse).Length() * perSecond;
            float torque = j.AngularImpulse() * perSecond;
            j.CurrentForce = force;
            j.CurrentTorque = torque;
            if (force >= j.BreakForce || torque >= j.BreakTorque)
            {
                j.broken = true;
                TeardownJoint(j);
                breaks.Add((j, force));
            }
        }
    }

    // ---------------------------------------------------------------- joints

    internal void AddJoint(Joint j)
    {
        if (j.world == this || disposed) return;
        j.world = this;
        j.dirty = true;
        j.broken = false;
        joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.world != this) return;
        TeardownJoint(j);
        joints.Remove(j);
        j.world = null;
    }

    internal void WakeJoint(Joint j)
    {
        // Rebuilt at the start of the next step.
        j.builtOwn?.WakeUp();
        j.builtConnected?.WakeUp();
    }

    void BuildJoint(Joint j)
    {
        TeardownJoint(j);
        Rigidbody? own = j.GetComponent<Rigidbody>();
        if (own?.body == null) return; // waits for its body
        Rigidbody? connected = j.ConnectedBody;
        RigidBody other;
        if (connected != null)
        {
            if (connected.body == null) return; // waits for the connected body to go live
            if (connected == own)
            {
                engine.Log.Warning($"{j.GetType().Name} on '{j.Name}' is connected to its own body; ignored.");
                j.dirty = false;
                return;
            }
            other = connected.body;
        }
        else other = world.NullBody;
        // A kinematic body driven this step still stands where it was; the joint is made at the
        // pose it is driven to, where it will be when the step ends.
        (JVector p, JQuaternion q) ownWas = AtDrivenPose(own), otherWas = connected != null ? AtDrivenPose(connected) : default;
        j.Build(world, own.body, other);
        if (own.driven) Restore(own, ownWas);
        if (connected != null && connected.driven) Restore(connected, otherWas);
        j.builtOwn = own;
        j.builtConnected = connected;
        j.dirty = false;
        if (connected != null)
        {
            own.jointPartners.Add(connected);
            connected.jointPartners.Add(own);
        }
        own.WakeUp();
        connected?.WakeUp();
    }

    static (JVector, JQuaternion) AtDrivenPose(Rigidbody rb)
    {
        RigidBody b = rb.body!;
        (JVector, JQuaternion) was = (b.Position, b.Orientation);
        if (!rb.driven) return was;
        b.Position = rb.drivenPosition;
        b.Orientation = rb.drivenRotation;
        return was;
    }

    static void Restore(Rigidbody rb, (JVector p, JQuaternion q) pose)
    {
        rb.body!.Position = pose.p;
        rb.body.Orientation = pose.q;
    }

    void TeardownJoint(Joint j)
    {
        j.Teardown(world, !disposed);
        if (j.builtOwn != null && j.builtConnected != null)
        {
            j.builtOwn.jointPartners.Remove(j.builtConnected);
            j.builtConnected.jointPartners.Remove(j.builtOwn);
        }
        j.builtOwn = null;
        j.builtConnected = null;
    }
}
