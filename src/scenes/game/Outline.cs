using System.Numerics;
using TressRun.Game.Flow;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// A figure's outline: behind each of its parts a shell a little larger, mirrored across its own
/// width so that only its inside (far) faces draw, the near ones being culled, in one flat colour.
/// Where the ground lies behind the figure the shell shows as a rim of even thickness, so she reads
/// over any road; over herself it is hidden by her own surface.
/// </summary>
public static class Outline
{
    /// <summary>Parts whose largest side is below this (eyes, lips, a nose) sit inside the head's rim and get none.</summary>
    const float SmallestPart = 0.15f;

    /// <summary>Gives every drawn part under <paramref name="root"/>, hidden ones too, a rim <paramref name="thickness"/> world units wide.</summary>
    public static void Add(GameObject root, Material material, float thickness)
    {
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts, includeInactive: true);
        foreach (MeshRenderer part in parts)
        {
            if (!Grows(part, thickness, out float grow)) continue;
            Vector3 size = part.MeshScale;
            GameObject shell = part.GameObject.CreateChild(part.GameObject.Name + "Outline");
            var r = shell.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            r.Material = material;
            r.CastShadow = false;
            r.MeshOffset = part.MeshOffset;
            r.MeshRotation = part.MeshRotation;
            // The primitives are symmetric across x: mirrored, the shell has the same shape with its faces turned inside out.
            r.MeshScale = new Vector3(-(size.X + grow), size.Y + grow, size.Z + grow);
        }
    }

    /// <summary>
    /// Whether <paramref name="part"/> gets a rim <paramref name="thickness"/> world units wide, and by
    /// how much its shell is larger than the part, in the mesh's units (<paramref name="grow"/>).
    /// </summary>
    static bool Grows(MeshRenderer part, float thickness, out float grow)
    {
        grow = 0;
        Vector3 size = part.MeshScale;
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < SmallestPart) return false;
        // See-through parts (a gift ring, the gum's bubble) show the ground through them: a rim would fill them in.
        if (part.Material is { IsTransparent: true }) return false;
        // The part's drawn scale (its parents') turns world units into the mesh's.
        grow = 2 * thickness / MathF.Max(1e-4f, part.Transform.DrawnLossyScale.X);
        return true;
    }

    /// <summary>How wide the rim of the men, the rivals and the track's objects is, in world units: as wide as hers, some 2.5 pixels of the portrait view.</summary>
    public const float ObjectWidth = 0.12f;

    /// <summary>
    /// The one rim material of the things a runner meets (the men, the rivals, saws, phones, gum and
    /// shampoo), per engine: unlit, so it keeps its colour in any light. Its colour is the theme's
    /// (<see cref="OutlineTheme"/>), set by whichever of them the level switches on.
    /// </summary>
    public static Material ObjectRim()
    {
        Material m = Shapes.Mat("ObjectOutline", 0xffffff, 0f);
        m.Unlit = true;
        return m;
    }

    /// <summary>
    /// Gives <paramref name="root"/>'s parts the things' shared rim (<see cref="ObjectRim"/>), drawn by
    /// their own renderers (<see cref="MeshRenderer.Outline"/>: the same shell as <see cref="Add"/>'s
    /// without an object of its own, so a hundred men cost no extra transforms), and colours it for
    /// the theme whenever <paramref name="root"/> is switched on. Parts named in
    /// <paramref name="without"/> get none: a body always under clothes, or a small part inside the
    /// figure's outline (a shirt's print), whose rim would cost the software renderer its triangles
    /// and show nothing.
    /// </summary>
    public static void AddObjectRim(GameObject root, float thickness = ObjectWidth, params string[] without)
    {
        Material rim = ObjectRim();
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts, includeInactive: true);
        foreach (MeshRenderer part in parts)
        {
            if (Array.IndexOf(without, part.GameObject.Name) >= 0 || !Grows(part, thickness, out float grow)) continue;
            Vector3 size = part.MeshScale;
            part.Outline = rim;
            part.OutlineScale = new Vector3(-(size.X + grow) / size.X, (size.Y + grow) / size.Y, (size.Z + grow) / size.Z);
        }
        var theme = root.AddComponent<OutlineTheme>();
        theme.material = rim;
        theme.onStreet = StreetRim;
        theme.onBeach = BeachRim;
        theme.onClub = ClubRim;
    }

    /// <summary>The things' rim per theme: light over the dark asphalt, boardwalk and dance floor.</summary>
    public static readonly Color StreetRim = Color.White, BeachRim = Color.White, ClubRim = Color.White;
}

/// <summary>
/// Colours an outline for the theme of the stored stage when the figure is switched on (the level's
/// rebuild switches it off and on after moving the stage): a light rim over the dark street, boardwalk
/// and club floors.
/// </summary>
public sealed class OutlineTheme : Component
{
    public Material? material;
    public Color onStreet = Color.White, onBeach = Color.Black, onClub = Color.White;

    public override void OnEnable()
    {
        if (material == null) return;
        material.Color = StageRules.ThemeOf(StoredProgress.Stage(Prefs)) switch
        {
            StageTheme.Beach => onBeach,
            StageTheme.Club => onClub,
            _ => onStreet,
        };
    }
}
