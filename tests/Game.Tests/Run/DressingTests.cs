/*
 * Checks the scenery of each theme by geometry: that it leaves the running lane and the triggers
 * free, lines both sides of the track, survives merging into few meshes, and depends on its seed
 * alone. Renderers and trigger colliders are turned into axis-aligned world boxes, which are then
 * compared with the lane, the triggers or each other. Gameplay objects are filtered out first,
 * since they belong on the track. Placement is judged on an unmerged build, where each prop still
 * has a box and a path that a failure message can name.
 */
using System.Numerics;
using TressRun.Game.Flow;
using TressRun.Platform;
using TressRun.Scenes;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

public sealed class DressingTests
{
    /// <summary>Highest a marking on the ground may stand and still count as flat.</summary>
    const float FlatTop = 0.25f;

    /// <summary>The stretch of track the player and her men run and gather on, past the end point a little.</summary>
    const float RunFrom = Track.Start, RunTo = Track.EndZ + 8f;

    /// <summary>
    /// An axis-aligned box in world space; the name only serves failure messages.
    /// </summary>
    readonly record struct Box(Vector3 Min, Vector3 Max, string Name)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that merely share a face don't overlap, and a prop
        /// may stand flush against the lane's edge.
        /// </summary>
        public bool Overlaps(in Box o) =>
            Min.X < o.Max.X && Max.X > o.Min.X && Min.Y < o.Max.Y && Max.Y > o.Min.Y && Min.Z < o.Max.Z && Max.Z > o.Min.Z;
    }

    static Box BoundsOf(Matrix4x4 world, Vector3 centre, Vector3 size, string name) =>
        BoundsOf(p => Vector3.Transform(p, world), centre, size, name);

    static Box BoundsOf(Func<Vector3, Vector3> toWorld, Vector3 centre, Vector3 size, string name)
    {
        // Starting from the reversed extremes lets the first corner set both bounds.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            // The three low bits of c pick the sign on X, Y and Z: c = 5 gives +X, -Y, +Z. For a
            // rotated prop the resulting box is larger than the prop itself, so the overlap tests
            // err on the strict side.
            Vector3 corner = centre + size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
            Vector3 p = toWorld(corner);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Box(min, max, name);
    }

    static string PathOf(Transform t) => t.Parent == null ? t.Name : PathOf(t.Parent) + "/" + t.Name;

    static bool Under(Transform t, HashSet<Transform> roots)
    {
        // The walk starts at t itself, so a root counts as being under itself.
        for (Transform? p = t; p != null; p = p.Parent) if (roots.Contains(p)) return true;
        return false;
    }

    static bool UnderArch(Transform t)
    {
        // Arches are recognised by name alone, case-sensitively, on the object or an ancestor; a
        // prop with "Arch" anywhere in its path name drops out of the placement checks.
        for (Transform? p = t; p != null; p = p.Parent) if (p.Name.Contains("Arch", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A theme's gameplay objects (phones, gum, arches and their pools), which are not its dressing.</summary>
    static HashSet<Transform> Gameplay(GameObject root)
    {
        Stage stage = root.GetComponent<Stage>()!;
        // Only the top objects are collected here; Under covers their descendants by walking up
        // from each renderer.
        var gameplay = new HashSet<Transform>(stage.initObject);
        foreach (GameObject t in stage.triggerObject) gameplay.Add(t.Transform);
        ThemeProps pools = root.GetComponent<ThemeProps>()!;
        foreach (GameObject[] pool in new[] { pools.phones, pools.gums, pools.arches })
            foreach (GameObject t in pool) gameplay.Add(t.Transform);
        return gameplay;
    }

    /// <summary>The renderers of a theme's dressing: its gameplay objects left out.</summary>
    static IEnumerable<MeshRenderer> DressingRenderers(GameObject root)
    {
        HashSet<Transform> gameplay = Gameplay(root);
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (!Under(r.Transform, gameplay)) yield return r;
    }

    /// <summary>Every drawn box of a theme's dressing, arches left out.</summary>
    static List<Box> DressingBoxes(GameObject root)
    {
        var boxes = new List<Box>();
        foreach (MeshRenderer r in DressingRenderers(root))
        {
            if (UnderArch(r.Transform)) continue;
            // Primitives fit the unit cube (a plane has no height); the drawn matrix carries the mesh's scale.
            Vector3 unit = r.Mesh == Mesh.Plane ? new Vector3(1, 0, 1) : Vector3.One;
            boxes.Add(BoundsOf(r.DrawnWorldMatrix(), Vector3.Zero, unit, PathOf(r.Transform)));
        }
        return boxes;
    }

    static List<Box> TriggerBoxes(Engine engine)
    {
        // Inactive objects are included, so a trigger that is switched off at the moment still
        // keeps its space free of props.
        var boxes = new List<Box>();
        foreach (Scene s in engine.LoadedScenes())
            foreach (GameObject go in s.RootObjects)
                foreach (BoxCollider c in go.GetComponentsInChildren<BoxCollider>(includeInactive: true))
                    if (c.IsTrigger) boxes.Add(BoundsOf(c.Transform.TransformPoint, c.Center, c.Size, PathOf(c.Transform)));
        return boxes;
    }

    public static TheoryData<StageTheme> Themes => new() { StageTheme.Normal, StageTheme.Beach, StageTheme.Club };

    static Dressing DressingOf(StageTheme theme) => theme switch
    {
        StageTheme.Beach => Dressings.Beach,
        StageTheme.Club => Dressings.Club,
        _ => Dressings.Street,
    };

    /// <summary>The theme as the game builds it but with every prop its own object (not merged into meshes), in the game's engine.</summary>
    static GameObject Unmerged(RunFixture run, StageTheme theme) =>
        Scenery.Build(DressingOf(theme), run.Engine.Random.Seed, new SceneryParts { ClubGlow = Shapes.Own("ClubGlow", ClubPalette.Glow, RenderMode.Transparent) }, merge: false).Root;

    [Theory]
    [MemberData(nameof(Themes))]
    public void Nothing_of_a_theme_s_dressing_but_flat_markings_and_arches_stands_where_the_crowd_runs_or_in_a_trigger(StageTheme theme)
    {
        using var run = new RunFixture();
        List<Box> props = DressingBoxes(Unmerged(run, theme));
        // Guards the loop below, which would pass without checking anything if the filter left no
        // props.
        Assert.True(props.Count > 100, $"the {theme} dressing has props along the whole track");
        // The lane starts at FlatTop, not at the ground, which is what lets flat markings lie in
        // it. It reaches up to 1000, so something hanging over the runners fails as well.
        var lane = new Box(new Vector3(-Dressings.ClearHalfWidth, FlatTop, RunFrom), new Vector3(Dressings.ClearHalfWidth, 1000, RunTo), "the crowd's lane");
        List<Box> triggers = TriggerBoxes(run.Engine);
        Assert.NotEmpty(triggers);
        foreach (Box p in props)
        {
            Assert.False(p.Overlaps(lane), $"{p.Name} stands in the crowd's lane: x {p.Min.X:0.0}..{p.Max.X:0.0}, top {p.Max.Y:0.00}, z {p.Min.Z:0.0}..{p.Max.Z:0.0}");
            // Flat markings may lie inside triggers; they skip only this second check, having
            // already passed the lane check.
            if (p.Max.Y <= FlatTop) continue;
            foreach (Box t in triggers) Assert.False(p.Overlaps(t), $"{p.Name} stands inside the trigger {t.Name}");
        }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_s_props_line_both_sides_from_the_start_to_the_finish(StageTheme theme)
    {
        using var run = new RunFixture();
        // Only boxes that reach above 2 count as something standing. A box that crosses the border
        // between two 40-unit stretches counts for both, but it must lie wholly outside the clear
        // width on its side.
        List<Box> standing = DressingBoxes(Unmerged(run, theme)).FindAll(b => b.Max.Y > 2f);
        // Every 40 units of the run has something tall on each side.
        for (float z = Track.Start; z < Track.FinishZ; z += 40)
            for (int side = -1; side <= 1; side += 2)
                Assert.True(standing.Exists(b => b.Max.Z > z && b.Min.Z < z + 40 && (side < 0 ? b.Max.X < -Dressings.ClearHalfWidth : b.Min.X > Dressings.ClearHalfWidth)),
                    $"{theme}: nothing stands on the {(side < 0 ? "left" : "right")} between z {z} and {z + 40}");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_game_s_theme_draws_the_same_shapes_merged_into_a_few_meshes(StageTheme theme)
    {
        using var run = new RunFixture();
        // The unmerged build takes the engine's own seed, so its props can be matched with those
        // of the game's theme.
        GameObject merged = run.Theme(theme), apart = Unmerged(run, theme);
        // Per colour (a merged mesh carries its shapes' colours in its vertices), the number of
        // vertices drawn and the space they fill: every primitive of its own object counts with the
        // renderer's vertices of its shape.
        static Dictionary<string, (Vector3 Min, Vector3 Max, int Vertices)> Extents(GameObject root)
        {
            var e = new Dictionary<string, (Vector3 Min, Vector3 Max, int Vertices)>();
            // The first box of a colour opens its entry; later ones widen the bounds and add to
            // the vertex count.
            void Add(string key, Box b, int vertices) =>
                e[key] = e.TryGetValue(key, out var o) ? (Vector3.Min(o.Min, b.Min), Vector3.Max(o.Max, b.Max), o.Vertices + vertices) : (b.Min, b.Max, vertices);
            foreach (MeshRenderer r in DressingRenderers(root))
            {
                if (!r.Enabled || r.Material.IsTransparent) continue;
                // A primitive counts only if its object carries a single component. One with more
                // matches neither branch and is left out, in both builds alike.
                if (r.Mesh.Shape != MeshShape.Custom && r.GameObject.GetComponents<Component>().Length == 1)
                {
                    Vector3[] shape = PrimitiveShapes.Of(r.Mesh.Shape).Positions;
                    Add(r.Material.Color.ToString(), BoundsOf(r.DrawnWorldMatrix(), shape), shape.Length);
                }
                else if (r.Mesh.Shape == MeshShape.Custom)
                    for (int v = 0; v < r.Mesh.Vertices.Length; v++)
                    {
                        // Vertex colours win over the material's, so one merged mesh can feed
                        // several colour entries.
                        Color c = r.Mesh.Colors.Length > 0 ? r.Mesh.Colors[v] : r.Material.Color;
                        // A slice of one vertex gives a box without size, which Add then folds
                        // into the colour's bounds.
                        Add(c.ToString(), BoundsOf(r.DrawnWorldMatrix(), r.Mesh.Vertices.AsSpan(v, 1)), 1);
                    }
            }
            return e;
        }
        var want = Extents(apart);
        var got = Extents(merged);
        Assert.Equal(want.Keys.Order(), got.Keys.Order());
        foreach ((string material, var w) in want)
        {
            var g = got[material];
            // Vertex counts must match exactly, which catches lost or doubled shapes even where
            // the bounds hide them; the bounds get 0.001 of leeway for rounding.
            Assert.Equal(w.Vertices, g.Vertices);
            Assert.True(Vector3.Distance(w.Min, g.Min) < 1e-3f && Vector3.Distance(w.Max, g.Max) < 1e-3f, $"colour {material}: {w.Min}..{w.Max} drawn as {g.Min}..{g.Max}");
        }
        int drawnApart = DressingRenderers(apart).Count();
        int drawnMerged = DressingRenderers(merged).Count(r => r.Enabled);
        // Merging has to leave under a third of the renderers: 300 apart would allow 99 at most.
        Assert.True(drawnMerged * 3 < drawnApart, $"{drawnMerged} renderers merged against {drawnApart} apart");
    }

    /// <summary>
    /// Needs at least one vertex; an empty span would return the reversed starting extremes.
    /// </summary>
    static Box BoundsOf(Matrix4x4 world, ReadOnlySpan<Vector3> vertices)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in vertices)
        {
            Vector3 p = Vector3.Transform(v, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Box(min, max, "");
    }

    [Fact]
    public void A_dressing_draws_from_its_own_source_the_same_props_for_a_seed_and_leaves_the_game_s_sequence_alone()
    {
        // Builds every dressing in a fresh host and returns the props along with the next number
        // from the engine's generator. That number is drawn after the builds, so a single draw
        // made by them from the game's sequence would change it.
        static (List<string> Props, uint Next) Build(int seed)
        {
            using var host = new HeadlessHost(seed: seed);
            var names = new List<string>();
            // The world matrix is part of each entry, so a difference in position, rotation or
            // scale shows up, not just one in name or order.
            foreach (Dressing d in Dressings.All)
                foreach (MeshRenderer r in Scenery.Build(d, seed, new SceneryParts()).Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    names.Add($"{r.GameObject.Name} {r.DrawnWorldMatrix()}");
            return (names, host.Engine.Random.NextUInt());
        }
        // A host with the same seed that has built nothing gives the number to expect.
        using (var fresh = new HeadlessHost(seed: 3)) Assert.Equal(fresh.Engine.Random.NextUInt(), Build(3).Next);
        Assert.Equal(Build(3).Props, Build(3).Props);
        // A second seed must change the props; without this, a dressing that ignored its seed
        // would pass the equality check above.
        Assert.NotEqual(Build(3).Props, Build(4).Props);
    }
}
