/*
 * Turns what Jitter2 reports during a step into hook calls made after it, so that game code runs
 * only when the solver is done. OnBeginCollide merely notes pair keys while the world steps;
 * CollectCollisions resolves them to colliders and appends to the events list, behind the trigger
 * events the trigger pass put there; Deliver then sends that list in order, followed by the joint
 * breaks. Each stage empties the list it consumed, so Step has to run them in this sequence.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace TressRun.Platform;

// Solid contacts collected from Jitter2 and every contact hook delivered after the step.
public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- solid contacts

    void OnBeginCollide(Arbiter arbiter)
    {
        ArbiterKey key = arbiter.Handle.Data.Key;
        // Every live Rigidbody subscribes this handler, so a contact between two of them can
        // arrive twice; one key gives one event.
        for (int i = 0; i < begunContacts.Count; i++)
            if (begunContacts[i] == key) return;
        begunContacts.Add(key);
    }

    void CollectCollisions()
    {
        for (int i = 0; i < begunContacts.Count; i++)
        {
            ArbiterKey key = begunContacts[i];
            // A key whose shape is no longer registered, or whose arbiter is gone by now, is
            // dropped without an event.
            if (!shapesById.TryGetValue(key.Key1, out ColliderShape? s1) || !shapesById.TryGetValue(key.Key2, out ColliderShape? s2)) continue;
            if (!world.GetArbiter(key.Key1, key.Key2, out Arbiter? arbiter) || arbiter == null) continue;
            ref ContactData cd = ref arbiter.Handle.Data;
            RigidBody b1 = arbiter.Body1;
            // The first contact slot in use supplies point and normal; with none in use, the first
            // body's position and straight up stand in.
            Vector3 point = b1.Position, normal = Vector3.UnitY;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0) { point += (Vector3)cd.Contact0.RelativePosition1; normal = cd.Contact0.Normal; }
            else if ((cd.UsageMask & ContactData.MaskContact1) != 0) { point += (Vector3)cd.Contact1.RelativePosition1; normal = cd.Contact1.Normal; }
            else if ((cd.UsageMask & ContactData.MaskContact2) != 0) { point += (Vector3)cd.Contact2.RelativePosition1; normal = cd.Contact2.Normal; }
            else if ((cd.UsageMask & ContactData.MaskContact3) != 0) { point += (Vector3)cd.Contact3.RelativePosition1; normal = cd.Contact3.Normal; }
            // The normal and the velocity difference below count from Body1, so s1 must be the
            // shape on that body.
            if (s1.RigidBody != b1) (s1, s2) = (s2, s1);
            // Read after WritePoses, so a driven kinematic body counts with its restored velocity,
            // not the one that carried it.
            Vector3 v1 = s1.RigidBody.Velocity, v2 = s2.RigidBody.Velocity;
            events.Add(new ContactEvent(ContactKind.Collision, s1.Collider, s2.Collider, point, normal, v2 - v1));
        }
        begunContacts.Clear();
    }

    // ---------------------------------------------------------------- delivery

    void Deliver()
    {
        int used = 0;
        for (int i = 0; i < events.Count; i++)
        {
            ContactEvent e = events[i];
            switch (e.Kind)
            {
                case ContactKind.TriggerEnter:
                    SendTrigger(e.A, e.B, true);
                    SendTrigger(e.B, e.A, true);
                    break;
                case ContactKind.TriggerExit:
                    SendTrigger(e.A, e.B, false);
                    SendTrigger(e.B, e.A, false);
                    break;
                case ContactKind.Collision:
                    // Jitter2's normal points from the second body toward the first.
                    SendCollision(e.A, NextCollision(ref used, e.B, e.Point, e.Normal, e.RelativeVelocity));
                    SendCollision(e.B, NextCollision(ref used, e.A, e.Point, -e.Normal, -e.RelativeVelocity));
                    break;
            }
        }
        events.Clear();
        for (int i = 0; i < breaks.Count; i++)
        {
            (Joint j, float force) = breaks[i];
            // An earlier hook may have destroyed the joint, and its own break hook may do so too,
            // hence the second check.
            if (j.IsDestroyed) continue;
            j.GameObject.SendJointBreak(force);
            if (!j.IsDestroyed) Component.Destroy(j);
        }
        breaks.Clear();
    }

    Collision NextCollision(ref int used, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // Objects are reused across steps: three collisions take six, and a later step with two
        // overwrites the first four.
        if (used == collisionPool.Count) collisionPool.Add(new Collision(other, point, normal, relativeVelocity));
        Collision c = collisionPool[used++];
        c.Set(other, point, normal, relativeVelocity);
        return c;
    }

    static void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed) return;
        GameObject go = self.GameObject;
        if (enter) go.SendTriggerEnter(other); else go.SendTriggerExit(other);
        // A body further up the hierarchy is told as well; one on the collider's own object has
        // already heard.
        Rigidbody? rb = self.attachedBody;
        if (rb != null && rb.GameObject != go)
        {
            if (enter) rb.GameObject.SendTriggerEnter(other); else rb.GameObject.SendTriggerExit(other);
        }
    }

    static void SendCollision(Collider self, Collision collision)
    {
        if (self.IsDestroyed) return;
        GameObject go = self.GameObject;
        go.SendCollisionEnter(collision);
        Rigidbody? rb = self.attachedBody;
        if (rb != null && rb.GameObject != go) rb.GameObject.SendCollisionEnter(collision);
    }
}
