/*
 * Compares the closed-form test in ShapeOverlap with Jitter2's general NarrowPhase.Overlap on
 * random pairs of shapes. RandomCase draws a Case from a seeded generator, Case.Build turns it
 * into a Jitter shape, and Fast and General put the same pair to the two tests. Only pairs whose
 * fast answer survives a small change of size are compared. A last test checks that Handles turns
 * down shapes with no closed form.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TressRun.Platform;

namespace TressRun.Platform.Tests;

public class ShapeOverlapTests
{
    public enum Kind { Sphere, Box, Capsule }

    /// <summary>One random shape: its size, its placement on its body (a collider's centre and direction) and the body's pose.</summary>
    readonly record struct Case(Kind Kind, Vector3 Size, Vector3 Offset, Quaternion Frame, Vector3 Position, Quaternion Orientation)
    {
        /// <summary>
        /// grow scales the dimensions but not the offset, so the shape swells or shrinks about its
        /// own centre. A sphere uses only Size.X, a capsule X and Y.
        /// </summary>
        public TransformedShape Build(float grow)
        {
            RigidBodyShape inner = Kind switch
            {
                Kind.Sphere => new SphereShape(Size.X * grow),
                Kind.Box => new BoxShape(Size.X * grow, Size.Y * grow, Size.Z * grow),
                _ => new CapsuleShape(Size.X * grow, Size.Y * grow),
            };
            JQuaternion frame = Frame;
            return new TransformedShape(inner, Offset, JMatrix.CreateFromQuaternion(frame));
        }
    }

    /// <summary>
    /// Normalised because a rotation needs a quaternion of unit length.
    /// </summary>
    static Quaternion RandomRotation(GameRandom random)
        => Quaternion.Normalize(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));

    static Vector3 RandomVector(GameRandom random, float extent)
        => new(random.Range(-extent, extent), random.Range(-extent, extent), random.Range(-extent, extent));

    /// <summary>
    /// The order and number of draws fix the sequence: one more draw here changes all later cases
    /// of a seed.
    /// </summary>
    static Case RandomCase(GameRandom random, Kind kind)
    {
        Vector3 size = kind switch
        {
            Kind.Sphere => new Vector3(random.Range(0.05f, 0.8f), 0f, 0f),
            Kind.Box => new Vector3(random.Range(0.05f, 1.5f), random.Range(0.05f, 1.5f), random.Range(0.05f, 1.5f)),
            // Radius, then the length of the core segment (0 is a sphere).
            _ => new Vector3(random.Range(0.02f, 0.5f), random.Value < 0.1f ? 0f : random.Range(0.05f, 1.5f), 0f),
        };
        // Offsets of up to 0.3 and positions of up to 0.9 per axis keep the shapes close enough
        // for both hits and misses to be frequent.
        return new Case(kind, size, RandomVector(random, 0.3f), RandomRotation(random), RandomVector(random, 0.9f), RandomRotation(random));
    }

    static bool Fast(in Case a, in Case b, float grow)
    {
        TransformedShape sa = a.Build(grow), sb = b.Build(grow);
        Primitive pa = Primitive.Of(sa.OriginalShape, sa.Translation, sa.Transformation);
        Primitive pb = Primitive.Of(sb.OriginalShape, sb.Translation, sb.Transformation);
        // Fails at once if a pair has no closed form, so the comparison cannot run on a kind that
        // Overlaps does not cover.
        Assert.True(ShapeOverlap.Handles(pa.Kind, pb.Kind));
        // Locals of Jitter's own types are needed because an argument marked "in" is passed by
        // reference and cannot be converted on the way.
        JVector posA = a.Position, posB = b.Position;
        JQuaternion rotA = a.Orientation, rotB = b.Orientation;
        return ShapeOverlap.Overlaps(in pa, pa.Place(in posA, in rotA), in pb, pb.Place(in posB, in rotB));
    }

    /// <summary>
    /// Takes no grow factor: the general test judges only the pair at its true size.
    /// </summary>
    static bool General(in Case a, in Case b)
    {
        TransformedShape sa = a.Build(1f), sb = b.Build(1f);
        JVector posA = a.Position, posB = b.Position;
        JQuaternion rotA = a.Orientation, rotB = b.Orientation;
        return NarrowPhase.Overlap(in sa, in sb, in rotA, in rotB, in posA, in posB);
    }

    [Theory]
    [InlineData(Kind.Sphere, Kind.Sphere)]
    [InlineData(Kind.Sphere, Kind.Box)]
    [InlineData(Kind.Box, Kind.Sphere)]
    [InlineData(Kind.Sphere, Kind.Capsule)]
    [InlineData(Kind.Box, Kind.Box)]
    [InlineData(Kind.Box, Kind.Capsule)]
    [InlineData(Kind.Capsule, Kind.Box)]
    [InlineData(Kind.Capsule, Kind.Capsule)]
    public void Closed_form_overlap_agrees_with_the_general_convex_test(Kind a, Kind b)
    {
        // Each ordered pair gets its own repeatable seed: Box with Capsule is 7000 + 10 * 1 + 2 =
        // 7012, and Capsule with Box is 7021.
        var random = new GameRandom(7000 + 10 * (int)a + (int)b);
        int overlapping = 0, apart = 0;
        for (int i = 0; i < 3000; i++)
        {
            Case ca = RandomCase(random, a), cb = RandomCase(random, b);
            bool fast = Fast(ca, cb, 1f);
            // Pairs on the touching boundary are left out: the answer there must not flip when both shapes grow or shrink by 2 %.
            if (Fast(ca, cb, 0.98f) != fast || Fast(ca, cb, 1.02f) != fast) continue;
            // The message prints the index and both records, enough to rebuild a failing pair.
            Assert.True(fast == General(ca, cb), $"case {i}: closed form says {fast} for {ca} and {cb}");
            if (fast) overlapping++; else apart++;
        }
        // Both answers must be well represented, or the comparison says little.
        Assert.True(overlapping > 300 && apart > 300, $"{overlapping} overlapping, {apart} apart");
    }

    [Fact]
    public void Shapes_without_a_closed_form_keep_the_general_test()
    {
        Primitive cylinder = Primitive.Of(new CylinderShape(1f, 0.5f), JVector.Zero, JMatrix.Identity);
        // The 0.5 off the diagonal leaves the axes no longer perpendicular, so the matrix is not a
        // rotation and the shape is no longer a true box.
        Primitive sheared = Primitive.Of(new BoxShape(1f), JVector.Zero, new JMatrix(1f, 0.5f, 0f, 0f, 1f, 0f, 0f, 0f, 1f));
        Primitive box = Primitive.Of(new BoxShape(1f), JVector.Zero, JMatrix.Identity);
        Assert.False(ShapeOverlap.Handles(cylinder.Kind, box.Kind));
        Assert.False(ShapeOverlap.Handles(sheared.Kind, box.Kind));
        // The plain box is the control: it is handled with itself, so the refusals above come from
        // the cylinder and the shear.
        Assert.True(ShapeOverlap.Handles(box.Kind, box.Kind));
    }
}
