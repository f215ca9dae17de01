using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TressRun.Platform;

/// <summary>
/// The trigger pass of a <see cref="PhysicsWorld"/>, run after each step: every trigger walks
/// Jitter2's dynamic tree with its bounds (triggers on a layer that ignores itself in runs of
/// neighbours, one walk a run), then the triggers kept out of Jitter2 (those on rigidbodies, placed
/// from their body's pose), and tests each candidate exactly; pairs are compared with the last
/// step's to report enters and exits.
/// </summary>
internal sealed class TriggerPass
{
    readonly World world;
    readonly PhysicsWorld layers;
    readonly List<Collider> triggers = new();
    // Triggers on rigidbodies, kept out of Jitter2's world; their joint bounds, and their one
    // layer (-1 when they are on several), let most trigger queries pass them by at once.
    readonly List<ColliderShape> detached = new();
    JBoundingBox detachedBounds;
    int detachedLayer = -1;
    bool detachedAny;
    Dictionary<ulong, TriggerPair> pairs = new();
    Dictionary<ulong, TriggerPair> lastPairs = new();
    readonly List<ColliderShape> candidates = new();
    int[] queryStack = new int[64];
    int step;

    public TriggerPass(World world, PhysicsWorld layers)
    {
        this.world = world;
        this.layers = layers;
    }

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int PairCount => pairs.Count;

    public void AddTrigger(Collider c) => triggers.Add(c);
    public void RemoveTrigger(Collider c) => triggers.Remove(c);
    /// <summary>A trigger shape on a rigidbody, which Jitter2 never sees: the pass places and checks it itself.</summary>
    public void AddDetached(ColliderShape shape) => detached.Add(shape);
    public void RemoveDetached(ColliderShape shape) => detached.Remove(shape);

    /// <summary>
    /// Triggers on a layer that ignores itself are queried in runs of up to this many neighbours in
    /// the trigger list: colliders made one after another (a hair strand's segments) lie close
    /// together, so one walk of the tree with the run's joint bounds serves them all. A run as long as
    /// a strand's shown hair walks the tree once for it; the few extra candidates its wider box brings
    /// are dropped by each member's own bounds, which costs less than the walks saved.
    /// </summary>
    const int TriggerRun = 32;

    void PlaceDetached()
    {
        detachedLayer = -1;
        detachedBounds = default;
        bool any = false;
        int layer = -1;
        for (int i = 0; i < detached.Count; i++)
        {
            ColliderShape d = detached[i];
            // A shape out of the trigger pass is never a candidate, so it is neither placed nor bounded.
            if (!d.Collider.ReportsOverlaps) continue;
            d.PlaceBounds();
            JBoundingBox box = d.WorldBoundingBox;
            int l = d.Collider.GameObject.Layer;
            if (!any) { detachedBounds = box; layer = l; any = true; continue; }
            detachedBounds = JBoundingBox.CreateMerged(in detachedBounds, in box);
            if (layer >= 0 && l != layer) layer = -1;
        }
        detachedLayer = any ? layer : -1;
        detachedAny = any;
    }

    /// <summary>
    /// Finds this step's trigger overlaps and adds an enter event for each pair that began and an exit
    /// event for each that ended to <paramref name="events"/>.
    /// </summary>
    public void Find(int step, List<ContactEvent> events)
    {
        this.step = step;
        PlaceDetached();
        (lastPairs, pairs) = (pairs, lastPairs);
        pairs.Clear();
        int count = triggers.Count;
        for (int i = 0; i < count;)
        {
            Collider trigger = triggers[i];
            ColliderShape? shape = trigger.shape;
            if (shape == null || !trigger.ReportsOverlaps) { i++; continue; }
            int layer = trigger.GameObject.Layer;
            bool selfIgnoring = layers.IgnoresLayers(layer, layer);
            int end = i + 1;
            JBoundingBox box = shape.WorldBoundingBox;
            if (selfIgnoring)
            {
                for (; end < count && end - i < TriggerRun; end++)
                {
                    Collider next = triggers[end];
                    if (next.shape == null || !next.ReportsOverlaps || next.GameObject.Layer != layer) break;
                    JBoundingBox nextBox = next.shape.WorldBoundingBox;
                    box = JBoundingBox.CreateMerged(in box, in nextBox);
                }
            }
            // Shapes on a layer that ignores itself are never pairs of this run, so the walk leaves them out.
            QueryTree(in box, selfIgnoring ? layer : -1);
            // The tree yields its leaves in one fixed order whatever the query box, so each member of a run
            // meets its candidates, and makes its pairs, in the order a walk of its own would give.
            for (int k = i; k < end; k++) AddPairsOf(triggers[k], end - i > 1);
            i = end;
        }
        foreach (KeyValuePair<ulong, TriggerPair> kv in pairs)
            if (!lastPairs.ContainsKey(kv.Key)) events.Add(new ContactEvent(ContactKind.TriggerEnter, kv.Value.A, kv.Value.B));
        foreach (KeyValuePair<ulong, TriggerPair> kv in lastPairs)
        {
            if (pairs.ContainsKey(kv.Key)) continue;
            TriggerPair p = kv.Value;
            // A side that was deactivated, destroyed or taken out of the trigger pass leaves without an event.
            if (p.A.shape == null || p.B.shape == null || !p.A.ReportsOverlaps || !p.B.ReportsOverlaps) continue;
            events.Add(new ContactEvent(ContactKind.TriggerExit, p.A, p.B));
        }
    }

    /// <summary>
    /// Adds the pairs that <paramref name="trigger"/> makes with the shapes in <see cref="candidates"/>;
    /// with <paramref name="checkBounds"/> the candidates were found for a wider box than the trigger's.
    /// </summary>
    void AddPairsOf(Collider trigger, bool checkBounds)
    {
        ColliderShape shape = trigger.shape!;
        JBoundingBox bounds = shape.WorldBoundingBox;
        int layer = trigger.GameObject.Layer;
        for (int k = 0; k < candidates.Count; k++)
        {
            ColliderShape other = candidates[k];
            if (other == shape) continue;
            // The tree walk has already kept only candidates whose bounds meet the query's.
            if (checkBounds && JBoundingBox.Disjoint(other.WorldBoundingBox, in bounds)) continue;
            Collider oc = other.Collider;
            if (!oc.ReportsOverlaps) continue;
            if (trigger.attachedBody != null && trigger.attachedBody == oc.attachedBody) continue;
            if (layers.IgnoresLayers(layer, oc.GameObject.Layer)) continue;
            ulong key = PairKey(trigger.id, oc.id);
            if (pairs.ContainsKey(key)) continue;
            if (!Overlaps(shape, other, step)) continue;
            pairs.Add(key, trigger.id < oc.id ? new TriggerPair(trigger, oc) : new TriggerPair(oc, trigger));
        }
    }

    static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    static bool Overlaps(ColliderShape a, ColliderShape b, int step)
    {
        if (ShapeOverlap.Handles(a.Primitive.Kind, b.Primitive.Kind))
            return ShapeOverlap.Overlaps(in a.Primitive, in a.PoseIn(step), in b.Primitive, in b.PoseIn(step));
        RigidBody ba = a.Body, bb = b.Body;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// Fills <see cref="candidates"/> with the collider shapes whose bounds meet <paramref name="box"/>,
    /// in the order Jitter2's own tree query yields them: a walk over the tree's node array with a
    /// reused stack that reads leaf bounds without going through the proxy interface; then the
    /// triggers kept out of Jitter2, in the order they were made. Shapes on
    /// <paramref name="skipLayer"/> are left out (-1 leaves none out).
    /// </summary>
    void QueryTree(in JBoundingBox box, int skipLayer)
    {
        candidates.Clear();
        WalkTree(in box, skipLayer);
        if (!detachedAny || (skipLayer >= 0 && detachedLayer == skipLayer) || JBoundingBox.Disjoint(in detachedBounds, in box)) return;
        for (int i = 0; i < detached.Count; i++)
        {
            ColliderShape d = detached[i];
            if (d.Collider.ReportsOverlaps && !JBoundingBox.Disjoint(d.WorldBoundingBox, in box) && (skipLayer < 0 || d.Collider.GameObject.Layer != skipLayer)) candidates.Add(d);
        }
    }

    void WalkTree(in JBoundingBox box, int skipLayer)
    {
        DynamicTree tree = world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        var query = new TreeBox(in box);
        int[] stack = queryStack;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[stack[--top]];
            if (node.Proxy != null)
            {
                if (node.Proxy is ColliderShape shape && !JBoundingBox.Disjoint(shape.WorldBoundingBox, in box)
                    && (skipLayer < 0 || shape.Collider.GameObject.Layer != skipLayer)) candidates.Add(shape);
                continue;
            }
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref queryStack, stack.Length * 2);
                stack = queryStack;
            }
            if (!TreeBox.Disjoint(in nodes[node.Left].ExpandedBox, in query)) stack[top++] = node.Left;
            if (!TreeBox.Disjoint(in nodes[node.Right].ExpandedBox, in query)) stack[top++] = node.Right;
        }
    }

    readonly struct TriggerPair
    {
        public TriggerPair(Collider a, Collider b) { A = a; B = b; }
        public readonly Collider A, B;
    }
}
