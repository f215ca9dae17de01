using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>The named parts of a character built from primitives.</summary>
public sealed class FigureParts
{
    public required GameObject Root { get; init; }
    /// <summary>Pivot of the whole body at the hips; the roll spins it.</summary>
    public required GameObject Body { get; init; }
    public required GameObject Torso { get; init; }
    /// <summary>The head: hair, hats and the crown hang from it.</summary>
    public required GameObject Head { get; init; }
    public required GameObject ArmL { get; init; }
    public required GameObject ArmR { get; init; }
    public required GameObject LegL { get; init; }
    public required GameObject LegR { get; init; }
}

/// <summary>Colours and build of one character.</summary>
public readonly record struct FigureLook(uint Skin, uint Top, uint Bottom, uint Shoes, float Height = 1f, bool Slim = false);

/// <summary>Builds characters: hips pivot, torso, head, and limbs that pivot at the shoulders and hips.</summary>
public static class Figure
{
    /// <summary>A figure of <see cref="FigureLook.Height"/> 1: from its feet to the top of its head, and up to its hips' pivot.</summary>
    public const float CrownHeight = 2.53f, HipHeight = 1.0f;

    /// <summary>
    /// How much larger than their build the run's characters are to the game: the heroine, the men
    /// and the rivals. Their contact shapes (her capsule, the men's, the rival's box) and the hair's
    /// contact radius grow by it (the hair keeps its segments' length, so it reaches what it reached
    /// before).
    /// </summary>
    public const float Scale = 1.5f;

    /// <summary>
    /// How much larger than their build they are drawn. The run camera shows the whole road's width
    /// and her crowd's rows in the portrait view, which takes a wide lens; at this size she still
    /// stands over 6 % of the view's height. The marks above them and the hair's drawn thickness
    /// grow with the drawn figure; their contacts stay at <see cref="Scale"/>, a little inside the
    /// drawn bodies, so the game plays as it did at that size.
    /// </summary>
    public const float DrawnScale = 1.6f;

    /// <summary>Sets a character's model to its size: <see cref="Scale"/> to the game, <see cref="DrawnScale"/> as drawn.</summary>
    public static void Size(GameObject model)
    {
        model.Transform.LocalScale = new Vector3(Scale);
        model.Transform.DrawnGrow = DrawnScale / Scale;
    }


    /// <summary>Poses a built figure's body and limbs from <paramref name="animator"/>'s states.</summary>
    public static FigurePose AddPose(GameObject host, Animator animator, FigureParts f)
    {
        var pose = host.AddComponent<FigurePose>();
        pose.animator = animator;
        pose.body = f.Body.Transform;
        pose.armL = f.ArmL.Transform;
        pose.armR = f.ArmR.Transform;
        pose.legL = f.LegL.Transform;
        pose.legR = f.LegR.Transform;
        return pose;
    }

    public static FigureParts Build(GameObject root, FigureLook look)
    {
        float s = look.Height;
        float w = look.Slim ? 0.85f : 1f;
        Material skin = Shapes.Mat("Skin" + look.Skin.ToString("x6"), look.Skin);
        Material top = Shapes.Mat("Top" + look.Top.ToString("x6"), look.Top);
        Material bottom = Shapes.Mat("Bottom" + look.Bottom.ToString("x6"), look.Bottom);
        Material shoes = Shapes.Mat("Shoes" + look.Shoes.ToString("x6"), look.Shoes);

        GameObject body = Shapes.Group(root, "Body", new Vector3(0, 1.0f * s, 0));
        GameObject torso = Shapes.Part(body, "Torso", Mesh.Capsule, top, new Vector3(0, 0.45f * s, 0), new Vector3(0.72f * w, 1.0f * s, 0.46f * w));
        Shapes.Part(body, "Hips", Mesh.Box, bottom, new Vector3(0, 0.02f * s, 0), new Vector3(0.66f * w, 0.3f * s, 0.42f * w));
        GameObject head = Shapes.Part(body, "Head", Mesh.Sphere, skin, new Vector3(0, 1.2f * s, 0), new Vector3(0.62f, 0.66f, 0.62f) * s);
        // Eyes face +z, the way the character runs.
        Material eye = Shapes.Mat("Eye", 0x1c1c24);
        Shapes.Part(head, "EyeL", Mesh.Sphere, eye, new Vector3(-0.12f, 0.05f, 0.27f) * s, new Vector3(0.09f, 0.11f, 0.05f) * s);
        Shapes.Part(head, "EyeR", Mesh.Sphere, eye, new Vector3(0.12f, 0.05f, 0.27f) * s, new Vector3(0.09f, 0.11f, 0.05f) * s);
        Shapes.Part(head, "Nose", Mesh.Sphere, skin, new Vector3(0, -0.04f, 0.31f) * s, new Vector3(0.08f, 0.1f, 0.08f) * s);

        GameObject armL = Limb(body, "ArmL", new Vector3(-0.48f * w, 0.82f * s, 0), 0.7f * s, 0.2f, skin, top);
        GameObject armR = Limb(body, "ArmR", new Vector3(0.48f * w, 0.82f * s, 0), 0.7f * s, 0.2f, skin, top);
        GameObject legL = Limb(body, "LegL", new Vector3(-0.18f * w, -0.05f * s, 0), 0.95f * s, 0.24f, bottom, shoes);
        GameObject legR = Limb(body, "LegR", new Vector3(0.18f * w, -0.05f * s, 0), 0.95f * s, 0.24f, bottom, shoes);
        return new FigureParts { Root = root, Body = body, Torso = torso, Head = head, ArmL = armL, ArmR = armR, LegL = legL, LegR = legR };
    }

    /// <summary>A limb hanging down from its pivot, with a coloured end (a hand or a shoe).</summary>
    static GameObject Limb(GameObject body, string name, Vector3 pivot, float length, float thickness, Material main, Material end)
    {
        GameObject limb = Shapes.Group(body, name, pivot);
        Shapes.Part(limb, name + "Mesh", Mesh.Capsule, main, new Vector3(0, -length * 0.45f, 0), new Vector3(thickness, length, thickness));
        Shapes.Part(limb, name + "End", Mesh.Sphere, end, new Vector3(0, -length * 0.92f, 0.04f), new Vector3(thickness * 1.2f, thickness, thickness * 1.5f));
        return limb;
    }
}
