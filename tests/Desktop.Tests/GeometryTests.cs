/*
 * Checks the numbers behind drawing: triangle winding, projected points, draw batches, and the
 * vertices of hair strands. The scene tests share one path: a HeadlessHost is made first, objects
 * are placed, one frame runs, and a RenderList built from the engine's render state is inspected.
 * The mesh tests need no host and work on MeshData directly, comparing its triangles before and
 * after a reordering. Winding is judged through a real camera, from AssertFacesOutward through
 * SignedScreenArea to Project, so mesh data and camera maths are tested against each other.
 */
using System.Numerics;
using TressRun.Platform;

namespace TressRun.Desktop.Tests;

/// <summary>Mesh data, camera maths and the frame's draw lists, without a window.</summary>
public class GeometryTests
{
    /// <summary>
    /// Each shape becomes a test case of its own. The flat Plane and Quad are judged only from the
    /// side their normals point to.
    /// </summary>
    public static TheoryData<MeshShape> Shapes => new() { MeshShape.Box, MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Plane, MeshShape.Quad };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_faces_seen_from_outside_wind_counter_clockwise_on_screen(MeshShape shape)
    {
        MeshData d = Primitives.Build(shape);
        Assert.True(d.TriangleCount > 0);
        AssertFacesOutward(d.Positions.ToArray(), d.Normals.ToArray(), d.Indices.ToArray(), shape.ToString());
    }

    /// <summary>
    /// Looks at every non-degenerate triangle from outside, along its normal, with a real camera:
    /// in window coordinates (y up) its signed area must be positive, i.e. counter-clockwise,
    /// which is what OpenGL keeps with back-face culling on.
    /// </summary>
    static void AssertFacesOutward(Vector3[] pos, Vector3[] nor, ushort[] idx, string what)
    {
        // Three indices make a triangle, so i / 3 in the failure message is the triangle's number.
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = pos[idx[i]], b = pos[idx[i + 1]], c = pos[idx[i + 2]];
            // The outward side comes from the stored vertex normals, not from the corner order,
            // which is the thing under test. The sum's length doesn't matter, as it is normalized
            // below.
            Vector3 n = nor[idx[i]] + nor[idx[i + 1]] + nor[idx[i + 2]];
            // The cross product's length is twice the triangle's area, so this skips triangles
            // whose corners nearly coincide or lie in a line. They have no winding to judge; the
            // collapsed piece of a hidden strand is such a case.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-10f) continue;
            Vector3 centre = (a + b + c) / 3;
            // The eye stands 3 units out along the normal, between the camera's near distance of
            // 0.3 and far distance of 100.
            Assert.True(SignedScreenArea(centre + Vector3.Normalize(n) * 3, centre, a, b, c) > 0, $"{what} triangle {i / 3} faces inward");
        }
    }

    static float SignedScreenArea(Vector3 eye, Vector3 target, Vector3 a, Vector3 b, Vector3 c)
    {
        // The up vector must not run along the view direction, or no sideways axis can be derived
        // from the two. Looking straight down on a box's top, forward is (0, -1, 0), so Z serves
        // as up instead of Y.
        Vector3 forward = Vector3.Normalize(target - eye);
        Vector3 up = MathF.Abs(forward.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        CameraView v = RenderList.MakeCamera(eye, MathUtil.LookRotation(forward, up), 60, 0.3f, 100, 1f);
        Vector2 pa = Project(v, a), pb = Project(v, b), pc = Project(v, c);
        // This is twice the signed area of the projected triangle. Corners (0, 0), (1, 0), (0, 1)
        // give 1 * 1 - 0 * 0 = 1, counter-clockwise; swapping the last two gives -1.
        return (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
    }

    /// <summary>
    /// Turns a world point into view coordinates, where -1 to 1 spans the view and y points up.
    /// Dividing by W applies the perspective, and is meaningful for points in front of the camera,
    /// where W is positive.
    /// </summary>
    static Vector2 Project(in CameraView v, Vector3 p)
    {
        Vector4 clip = Vector4.Transform(new Vector4(p, 1), v.ViewProjection);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Fact]
    public void The_camera_puts_plus_x_right_plus_y_up_and_near_things_at_lower_depth()
    {
        // With no rotation the camera looks along +Z, so from z -10 the world's origin lies 10
        // units ahead.
        CameraView v = RenderList.MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity, 60, 0.3f, 100, 1f);
        Assert.True(Project(v, new Vector3(2, 0, 0)).X > 0);
        Assert.True(Project(v, new Vector3(0, 2, 0)).Y > 0);
        // From an eye at z -10, z -9.7 is 0.3 ahead, right on the near plane, and z 90 is 100
        // ahead, on the far plane. They must land on depth -1 and 1, the ends of OpenGL's clip
        // range.
        Vector4 near = Vector4.Transform(new Vector4(0, 0, -9.7f, 1), v.ViewProjection);
        Vector4 far = Vector4.Transform(new Vector4(0, 0, 90, 1), v.ViewProjection);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Theory]
    [InlineData(MeshShape.Box, 0.5f, 0.5f)]
    [InlineData(MeshShape.Sphere, 0.5f, 0.5f)]
    [InlineData(MeshShape.Capsule, 0.25f, 0.5f)]
    [InlineData(MeshShape.Cylinder, 0.5f, 0.5f)]
    public void Primitives_have_the_documented_size(MeshShape shape, float halfWidth, float halfHeight)
    {
        MeshData d = Primitives.Build(shape);
        // The largest distance from the origin on either side is half the size of a centred shape.
        // The capsule's 0.25 and 0.5 make it 0.5 wide and 1 high, caps included.
        float maxX = d.Positions.Max(p => MathF.Abs(p.X)), maxY = d.Positions.Max(p => MathF.Abs(p.Y));
        Assert.Equal(halfWidth, maxX, 3);
        Assert.Equal(halfHeight, maxY, 3);
    }

    [Fact]
    public void Copies_of_one_mesh_in_many_colours_make_one_batch_and_hidden_or_culled_ones_none()
    {
        // The host has to exist before any GameObject: the constructor is given no engine, so new
        // objects depend on the current one.
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Twenty separate materials, with hues 0.05 apart, stand in a row from x -4 to 3.6. They
        // can share a batch only if colour is carried per copy and not per batch.
        for (int i = 0; i < 20; i++) Add(new Vector3(i * 0.4f - 4, 0, 10), new Material("m", Color.FromHsv(i / 20f, 1, 1)));
        Add(new Vector3(0, 0, -30), new Material("behind", Color.Red));
        Add(new Vector3(0, 0, 5), new Material("clear", Color.Clear, RenderMode.Transparent));
        host.RunFrames(1);

        var list = new RenderList();
        list.Build(host.Engine.Render, 0.5625f, Vector3.Zero);
        MeshBatch batch = Assert.Single(list.Batches);
        Assert.Equal(20, batch.Count);
        // Only the sphere behind the camera counts as culled. The fully clear one is left out as
        // well, but adds neither to this count nor to the transparent list.
        Assert.Equal(1, list.CulledCount);
        Assert.Equal(0, list.Transparent.Length);
    }

    /// <summary>
    /// The object's own name is not enough: a Man under City/Lamp and a Player under Finale are
    /// both "other", while a Blade is a "saw" through the parents above it.
    /// </summary>
    [Theory]
    [InlineData("Pools/Men/Man03/Body/Arm", "men")]
    [InlineData("Pools/Saws/Saw01/Blade", "saw")]
    [InlineData("Pools/Pickups/Shampoo00", "shampoo")]
    [InlineData("Pools/Rivals/Rival0/Head", "rival")]
    [InlineData("Pools/Water/Water00", "other")]
    [InlineData("City/Phone4/Screen", "phone")]
    [InlineData("City/Gum2", "gum")]
    [InlineData("City/Lamp/Man", "other")]
    [InlineData("Player/Model/Head/Strand 0", "her")]
    [InlineData("Cut Lock", "her")]
    [InlineData("Finale/Player", "other")]
    public void A_renderer_s_kind_for_the_mask_comes_from_its_objects_names(string path, string kind)
    {
        using var host = new HeadlessHost();
        Transform? parent = null;
        foreach (string name in path.Split('/'))
        {
            // Each object hangs under the one before, so after the loop parent is the path's last
            // name, and KindOf has to look upwards from there.
            var go = new GameObject(name);
            if (parent != null) go.Transform.SetParent(parent, false);
            parent = go.Transform;
        }
        Assert.Equal(kind, RenderList.KindOf(parent!));
    }

    [Fact]
    public void A_mask_draws_its_kind_white_its_own_glass_grey_and_the_rest_black_unlit_and_leaves_out_other_glass()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // The kind is read from object names, so the sphere named "steel" becomes a saw only by
        // standing under Pools/Saws. The ring hangs under that sphere and takes its kind.
        var saws = new GameObject("Saws");
        saws.Transform.SetParent(new GameObject("Pools").Transform, false);
        var saw = Add(new Vector3(-1, 0, 5), new Material("steel", Color.Red));
        saw.Transform.SetParent(saws.Transform, true);
        Add(new Vector3(1, 0, 5), new Material("road", Color.Blue));
        Add(new Vector3(0, 0, 3), new Material("glass", Color.Blue.WithAlpha(0.5f), RenderMode.Transparent));
        var ring = Add(new Vector3(-1, -1, 5), new Material("ring", Color.Blue.WithAlpha(0.5f), RenderMode.Transparent));
        ring.Transform.SetParent(saw.Transform, true);
        host.RunFrames(1);

        var list = new RenderList { MaskKind = "saw" };
        list.Build(host.Engine.Render, 0.5625f, Vector3.Zero);
        var colours = new List<Vector4>();
        // Colours are gathered over all batches because their order is not part of the rule. A
        // negative Extra.W marks a copy as unlit, so shading cannot alter the mask's colours.
        foreach (MeshBatch b in list.Batches)
            foreach (InstanceData d in b.Span) { colours.Add(d.Color); Assert.True(d.Extra.W < 0); }
        // Four surfaces were added and three remain: the saw white, its ring grey, the road black.
        // The free-standing glass is dropped, and the ring is drawn in a batch, leaving the
        // transparent list empty.
        Assert.Equal(3, colours.Count);
        Assert.Contains(Vector4.One, colours);
        Assert.Contains(new Vector4(0.5f, 0.5f, 0.5f, 1), colours);
        Assert.Contains(new Vector4(0, 0, 0, 1), colours);
        Assert.Equal(0, list.Transparent.Length);
    }

    [Fact]
    public void A_rim_is_a_second_copy_of_the_mesh_grown_and_mirrored_in_the_rim_s_colour_in_the_same_batch_and_white_in_its_kind_s_mask()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var saws = new GameObject("Saws");
        saws.Transform.SetParent(new GameObject("Pools").Transform, false);
        GameObject saw = Add(new Vector3(2, 1, 5), new Material("steel", Color.Red));
        saw.Transform.SetParent(saws.Transform, true);
        var r = saw.GetComponent<MeshRenderer>()!;
        // An uneven mesh scale shows that the rim multiplies the part's own scale: a part 2 wide
        // gets a rim of -2.2 along x.
        r.MeshScale = new Vector3(2, 1, 1);
        r.Outline = new Material("rim", Color.White) { Unlit = true };
        // One negative axis mirrors the mesh and so reverses its winding. With back faces culled,
        // only the shell's far side draws, which leaves a rim around the part instead of covering
        // it.
        r.OutlineScale = new Vector3(-1.1f, 1.2f, 1.2f);
        host.RunFrames(1);

        var list = new RenderList();
        list.Build(host.Engine.Render, 0.5625f, Vector3.Zero);
        MeshBatch batch = Assert.Single(list.Batches);
        Assert.Equal(2, batch.Count);
        // The part comes before its rim within the batch, and the checks below rely on that order.
        InstanceData part = batch.Items[0], shell = batch.Items[1];
        Assert.Equal(new Vector4(1, 0, 0, 1), part.Color);
        Assert.Equal(Vector4.One, shell.Color);
        Assert.True(shell.Extra.W < 0, "the rim is unlit");
        // The mesh's own x axis turned over and grown, its y and z grown, about the same centre.
        Assert.Equal(-1.1f * part.Model.M11, shell.Model.M11, 4);
        Assert.Equal(1.2f * part.Model.M22, shell.Model.M22, 4);
        Assert.Equal(1.2f * part.Model.M33, shell.Model.M33, 4);
        Assert.Equal(part.Model.Translation, shell.Model.Translation);

        // The same list is built again, so this also shows that a build starts afresh. Both the
        // red part and its rim must come out white.
        list.MaskKind = "saw";
        list.Build(host.Engine.Render, 0.5625f, Vector3.Zero);
        Assert.All(Assert.Single(list.Batches).Span.ToArray(), d => Assert.Equal(Vector4.One, d.Color));
    }

    [Fact]
    public void Transparent_surfaces_are_listed_back_to_front()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // The depths are deliberately out of order. From the camera at z -10 they are 15, 40, 10
        // and 22 units away, and blending needs the farthest drawn first.
        foreach (float z in new[] { 5f, 30f, 0f, 12f })
            Add(new Vector3(0, 0, z), new Material("glass" + z, Color.Blue.WithAlpha(0.5f), RenderMode.Transparent));
        host.RunFrames(1);

        var list = new RenderList();
        list.Build(host.Engine.Render, 1f, Vector3.Zero);
        // M43 is the z translation of a row-vector matrix, so it tells which sphere each entry is.
        float[] order = list.Transparent.ToArray().Select(t => t.Data.Model.M43).ToArray();
        Assert.Equal([30f, 12f, 5f, 0f], order);
    }

    [Fact]
    public void Opaque_batches_draw_nearest_first_so_what_they_cover_fails_the_depth_test_unshaded()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Registered far to near, and one mesh with a far copy and a near one: it counts as near.
        (Mesh Mesh, float Z)[] copies = [(Mesh.Box, 60), (Mesh.Cylinder, 30), (Mesh.Sphere, 40), (Mesh.Sphere, 2), (Mesh.Capsule, 10)];
        // Add gives every object a sphere, which is replaced here before the frame runs.
        foreach ((Mesh mesh, float z) in copies)
            Add(new Vector3(0, 0, z), new Material("m", Color.White)).GetComponent<MeshRenderer>()!.Mesh = mesh;
        host.RunFrames(1);

        var list = new RenderList();
        list.Build(host.Engine.Render, 0.5625f, Vector3.Zero);
        // The nearest copies are 12, 20, 40 and 70 units from the camera. Judged by its first
        // copy, 50 away, the sphere batch would wrongly follow the cylinder.
        Assert.Equal([MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Box], list.Batches.Select(b => b.Mesh.Shape));
        Assert.Equal(2, list.Batches[0].Count);
    }

    [Fact]
    public void A_custom_mesh_keeps_its_triangles_with_the_small_ones_first_in_their_own_order()
    {
        var d = new MeshData();
        // A road 40 long, two markings on it, then a kerb of middling size: areas 400, 1, 1, 20.
        float[][] quads = [[-5, 5, 0, 40], [-0.5f, 0.5f, 10, 11], [-0.5f, 0.5f, 20, 21], [5, 6, 0, 20]];
        foreach (float[] q in quads)
        {
            int a = d.Vertex(new Vector3(q[0], 0, q[2]), Vector3.UnitY), b = d.Vertex(new Vector3(q[1], 0, q[2]), Vector3.UnitY);
            int c = d.Vertex(new Vector3(q[1], 0, q[3]), Vector3.UnitY), e = d.Vertex(new Vector3(q[0], 0, q[3]), Vector3.UnitY);
            d.Quad(a, b, c, e);
        }
        // Triangles are compared as index triples, so a lost triangle, a changed winding or even a
        // different starting corner would show.
        var before = Triangles(d).ToHashSet();
        d.SmallFirst();
        (int, int, int)[] after = Triangles(d);
        // The count catches a triangle written twice, which the set comparison alone would miss.
        // In the expected order the two equal markings, quads 1 and 2, keep their sequence, and
        // the road comes last.
        Assert.Equal(before.Count, after.Length);
        Assert.True(before.SetEquals(after));
        // Each triangle by the quad it came from (four vertices a quad).
        Assert.Equal([1, 1, 2, 2, 3, 3, 0, 0], after.Select(t => t.Item1 / 4));
    }

    [Fact]
    public void A_long_mesh_comes_in_stretches_along_z_with_what_spans_them_last()
    {
        var d = new MeshData();
        // A road 100 long, and a marking on it every 10 (quads of 1 x 1).
        Flat(d, -5, 5, 0, 100);
        // Markings start at 0, 10, … 90, so each stretch of 20 holds two of them, while the road
        // crosses all five stretches and fits in none.
        for (int z = 0; z < 100; z += 10) Flat(d, -0.5f, 0.5f, z, z + 1);
        var before = Triangles(d).ToHashSet();
        d.InStretches(20);
        Assert.True(before.SetEquals(Triangles(d)));
        MeshCluster[] clusters = d.Clusters!;
        // Five stretches of two markings each, then the road.
        Assert.Equal(6, clusters.Length);
        for (int k = 0; k < clusters.Length; k++)
        {
            // The clusters must tile the index list without gap or overlap: they start at 0, 12,
            // 24, 36, 48 and 60.
            Assert.Equal(k == 0 ? 0 : clusters[k - 1].FirstIndex + clusters[k - 1].IndexCount, clusters[k].FirstIndex);
            // Two markings are four triangles, so 12 indices; the road's two triangles make 6.
            Assert.Equal(k < 5 ? 12 : 6, clusters[k].IndexCount);
            for (int i = clusters[k].FirstIndex; i < clusters[k].FirstIndex + clusters[k].IndexCount; i++)
            {
                Vector3 p = d.Positions[d.Indices[i]];
                // Clamping leaves a point unchanged only if it already lies within the bounds, so
                // this is an exact containment test.
                Assert.True(Vector3.Clamp(p, clusters[k].Min, clusters[k].Max) == p, $"stretch {k} leaves out {p}");
            }
        }
        Assert.Equal(100f, clusters[5].Max.Z - clusters[5].Min.Z);
        // A short mesh stays whole.
        var small = new MeshData();
        // The two quads span 31 along z, more than one stretch of 20, and still get no clusters:
        // users of Clusters must expect null.
        Flat(small, 0, 1, 0, 1);
        Flat(small, 0, 1, 30, 31);
        Assert.Null(small.InStretches(20).Clusters);
    }

    [Theory]
    [InlineData(0, 0, 20, false)]
    [InlineData(0, 0, -20, true)]   // behind
    [InlineData(60, 0, 20, true)]   // far to the right
    [InlineData(0, 0, 500, true)]   // beyond the far plane
    [InlineData(9, 0, 20, false)]   // its corner reaches into view
    public void A_placed_box_is_outside_the_view_only_when_wholly_beyond_one_side(float x, float y, float z, bool outside)
    {
        // The half width at depth 20 is 20 * tan 30° = 11.5. A box centred at x 9 covers 6 to 12
        // and is partly seen; at x 60 it starts at 57, well outside.
        var list = new RenderList { Camera = RenderList.MakeCamera(Vector3.Zero, Quaternion.Identity, 60, 0.3f, 100, 1f) };
        Matrix4x4 model = Matrix4x4.CreateTranslation(x, y, z);
        // A 6 wide box: at z 20 the view reaches some 11.5 to each side.
        Assert.Equal(outside, list.IsBoxOutside(new Vector3(-3), new Vector3(3), model));
    }

    /// <summary>
    /// Adds a level rectangle at height 0 facing up. Its corners go round in order, as Quad needs a
    /// loop and not a zigzag, and it shares no vertices with other quads.
    /// </summary>
    static void Flat(MeshData d, float x0, float x1, float z0, float z1)
    {
        int a = d.Vertex(new Vector3(x0, 0, z0), Vector3.UnitY), b = d.Vertex(new Vector3(x1, 0, z0), Vector3.UnitY);
        int c = d.Vertex(new Vector3(x1, 0, z1), Vector3.UnitY), e = d.Vertex(new Vector3(x0, 0, z1), Vector3.UnitY);
        d.Quad(a, b, c, e);
    }

    /// <summary>
    /// Tuples compare by value, which lets the tests put triangles in sets and compare them across
    /// a reordering.
    /// </summary>
    static (int, int, int)[] Triangles(MeshData d) =>
        Enumerable.Range(0, d.TriangleCount).Select(t => ((int)d.Indices[3 * t], (int)d.Indices[3 * t + 1], (int)d.Indices[3 * t + 2])).ToArray();

    /// <summary>
    /// The object is named after its material, and that name is part of what KindOf reads. Callers
    /// parent it afterwards, keeping the world position set here.
    /// </summary>
    static GameObject Add(Vector3 position, Material m)
    {
        var go = new GameObject(m.Name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Sphere;
        r.Material = m;
        return go;
    }

    [Fact]
    public void A_hidden_strand_piece_collapses_and_its_neighbours_keep_their_radius()
    {
        using var host = new HeadlessHost();
        var strand = new GameObject("Hair").AddComponent<StrandRenderer>();
        var bones = new Transform[4];
        // Four bones one unit apart down the y axis make three pieces, each with its own material;
        // the middle one is fully clear and so hidden.
        for (int i = 0; i < 4; i++) { bones[i] = new GameObject("b" + i).Transform; bones[i].Position = new Vector3(0, -i, 0); }
        var shown = new Material("hair", Color.Red, RenderMode.Transparent);
        strand.Bones = bones;
        strand.RootRadius = strand.TipRadius = 0.2f;
        strand.Materials = [shown, new Material("cut", Color.Clear, RenderMode.Transparent), shown];

        var g = new StrandGeometry(strand);
        g.Update();
        AssertFacesOutward(g.Positions, g.Normals, g.Indices, "strand");
        // A piece owns two rings of vertices, one at each end, and shares none with its
        // neighbours. The hidden piece can therefore shrink to a point without pulling theirs
        // along.
        int per = g.Sides * 2;
        Assert.Equal(2, g.VisiblePieces);
        // The second piece's vertices start at index per; all of them must sit on one point.
        Assert.All(g.Positions.AsSpan(per, per).ToArray(), p => Assert.Equal(g.Positions[per], p));
        for (int k = 0; k < per; k++)
        {
            Vector3 p = g.Positions[k];
            // The strand runs along y, so distance in x and z alone is the radius.
            Assert.Equal(0.2f, new Vector2(p.X, p.Z).Length(), 3);
        }
        // The flag describes the latest Update only: set by the first, cleared when nothing
        // changed, and set again once a piece gets another material.
        Assert.True(g.ColorsChanged);
        g.Update();
        Assert.False(g.ColorsChanged);
        strand.Materials[2] = new Material("dyed", Color.Blue);
        g.Update();
        Assert.True(g.ColorsChanged);
    }

    [Fact]
    public void A_stretched_strand_is_drawn_at_its_piece_length_and_never_below_the_floor()
    {
        using var host = new HeadlessHost();
        var strand = new GameObject("Hair").AddComponent<StrandRenderer>();
        // Root at height 1, then bones 3 apart running down and out: stretched, and the last two underground.
        var bones = new Transform[4];
        // The bones lie at heights 1, -2, -5 and -8, and √10, about 3.16, apart. That is over six
        // times the piece length allowed below.
        for (int i = 0; i < 4; i++) { bones[i] = new GameObject("b" + i).Transform; bones[i].Position = new Vector3(0, 1 - 3 * i, -i); }
        strand.Bones = bones;
        strand.Materials = [new Material("hair", Color.Red), new Material("hair", Color.Red), new Material("hair", Color.Red)];
        strand.RootRadius = strand.TipRadius = 0.1f;
        strand.MaxPieceLength = 0.5f;
        strand.FloorY = 0.05f;

        var g = new StrandGeometry(strand);
        g.Update();
        int ring = g.Sides;
        // The mean of a ring's vertices gives its centre. Each piece takes two rings, so with 8
        // sides the far end (1) of piece 1 would start at vertex 16 + 8 = 24.
        Vector3 Centre(int piece, int end)
        {
            Vector3 sum = Vector3.Zero;
            for (int k = 0; k < ring; k++) sum += g.Positions[piece * ring * 2 + end * ring + k];
            return sum / ring;
        }
        for (int p = 0; p < 3; p++)
        {
            // The small allowance absorbs float rounding. The floor is checked on every vertex and
            // not on the centres, since a tube's underside hangs a radius lower.
            Assert.True(Vector3.Distance(Centre(p, 0), Centre(p, 1)) <= 0.5f + 1e-4f, $"piece {p} is longer than its length");
            Assert.All(g.Positions.AsSpan(p * ring * 2, ring * 2).ToArray(), v => Assert.True(v.Y >= 0.05f - 1e-4f, $"piece {p} dips to {v.Y}"));
        }
    }
}
