using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>
/// The things each theme stands on its track, drawn so they say what they are: a ringing phone and
/// a splat of chewed gum (hazards: warm, spiked), and a shampoo arch to run through (a gift: aqua,
/// round). Colours from <see cref="HazardPalette"/> and <see cref="GiftPalette"/>.
/// </summary>
public static class TrackObjects
{
    /// <summary>
    /// A big smartphone standing on the road, leaning back toward the runner: an orange case, a lit
    /// incoming-call screen (the caller's face, a red hang-up button), ringing marks either side.
    /// The handset rocks as it rings; the root keeps still for the scenery's restore.
    /// </summary>
    public static GameObject Phone(GameObject root, Vector3 at, int i)
    {
        GameObject phone = Shapes.Group(root, "Phone" + i, at);
        phone.Tag = "Phone";
        Triggers.Box(phone, new Vector3(2.6f, 3f, 1f), new Vector3(0, 1.5f, 0));
        GameObject handset = Shapes.Group(phone, "Handset");
        handset.AddComponent<Ringing>();
        GameObject body = Shapes.Group(handset, "Body", new Vector3(0, 1.75f, 0));
        body.Transform.LocalEulerAngles = new Vector3(-14, 0, 0);
        Material orange = HazardPalette.Orange.Material, glass = HazardPalette.Glass.Material, red = HazardPalette.Red.Material;
        // A rounded slab: a box between two half-round ends.
        Shapes.Part(body, "Case", Mesh.Box, orange, Vector3.Zero, new Vector3(2f, 2.9f, 0.3f));
        Shapes.Part(body, "CaseTop", Mesh.Cylinder, orange, new Vector3(0, 1.45f, 0), new Vector3(2f, 0.3f, 0.5f), new Vector3(90, 0, 0));
        Shapes.Part(body, "CaseBottom", Mesh.Cylinder, orange, new Vector3(0, -1.45f, 0), new Vector3(2f, 0.3f, 0.5f), new Vector3(90, 0, 0));
        Shapes.Part(body, "Glass", Mesh.Box, glass, new Vector3(0, 0, -0.13f), new Vector3(1.78f, 3.1f, 0.06f));
        var lit = new Material("CallScreen", Color.FromHex(HazardPalette.CallScreen)) { Unlit = true };
        Shapes.Part(body, "Screen", Mesh.Box, lit, new Vector3(0, -0.05f, -0.17f), new Vector3(1.55f, 2.6f, 0.02f));
        Shapes.Part(body, "Notch", Mesh.Box, glass, new Vector3(0, 1.3f, -0.19f), new Vector3(0.5f, 0.12f, 0.02f));
        Shapes.Part(body, "Caller", Mesh.Cylinder, Shapes.Mat("CallerFace", 0x8a94a6), new Vector3(0, 0.55f, -0.19f), new Vector3(0.7f, 0.02f, 0.7f), new Vector3(90, 0, 0));
        Shapes.Part(body, "CallerHead", Mesh.Cylinder, Shapes.Mat("CallerHead", 0xe9edf3), new Vector3(0, 0.65f, -0.2f), new Vector3(0.28f, 0.02f, 0.28f), new Vector3(90, 0, 0));
        Shapes.Part(body, "HangUp", Mesh.Cylinder, red, new Vector3(0, -0.8f, -0.19f), new Vector3(0.62f, 0.03f, 0.62f), new Vector3(90, 0, 0));
        Shapes.Part(body, "HangUpMark", Mesh.Box, Shapes.Mat("HangUpMark", 0xffffff), new Vector3(0, -0.8f, -0.21f), new Vector3(0.34f, 0.1f, 0.02f));
        // Ringing: three arcs either side, like the ")))" of a cartoon phone.
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 3; k++)
            {
                float x = side * (1.35f + k * 0.32f);
                float h = 0.55f + k * 0.35f;
                Shapes.Part(body, "Ring", Mesh.Box, red, new Vector3(x, 0.6f, -0.1f), new Vector3(0.12f, h, 0.12f), new Vector3(0, 0, -side * (12 + k * 4)));
            }
        Outline.AddObjectRim(phone);
        return phone;
    }

    /// <summary>
    /// A splat of chewed gum on the road: a sticky orange puddle with spiky splash arms, a half-blown
    /// bubble on a string, and its yellow wrapper beside it.
    /// </summary>
    public static GameObject Gum(GameObject root, Vector3 at, int i)
    {
        GameObject gum = Shapes.Group(root, "Gum" + i, at);
        gum.Tag = "gum";
        Triggers.Box(gum, new Vector3(3.2f, 1f, 2.4f), new Vector3(0, 0.5f, 0));
        Material splat = HazardPalette.Gum.Material, light = HazardPalette.GumLight.Material;
        Shapes.Part(gum, "Blob", Mesh.Sphere, splat, new Vector3(0, 0.05f, 0), new Vector3(2.6f, 0.22f, 1.9f));
        Shapes.Part(gum, "Lump", Mesh.Sphere, light, new Vector3(-0.5f, 0.14f, 0.2f), new Vector3(1.1f, 0.3f, 0.8f));
        // Splash arms all round: flat spikes lying on the road, so the splat's outline is a star.
        const int arms = 9;
        for (int k = 0; k < arms; k++)
        {
            float a = k * MathF.Tau / arms + 0.3f;
            float reach = 1.25f + (k % 3) * 0.2f;
            var dir = new Vector3(MathF.Cos(a) * 1.2f, 0, MathF.Sin(a) * 0.9f);
            Shapes.Part(gum, "Splash" + k, Mesh.Cone, splat, dir * reach * 0.85f + new Vector3(0, 0.04f, 0), new Vector3(0.45f, 0.9f, 0.08f),
                new Vector3(90, 90 - a * MathUtil.Rad2Deg, 0));
        }
        var bubble = new Material("GumBubble", new Color(1f, 0.55f, 0.25f, 0.75f), RenderMode.Transparent) { Gloss = 0.9f };
        Shapes.Part(gum, "Bubble", Mesh.Sphere, bubble, new Vector3(0.55f, 0.75f, -0.1f), new Vector3(1.2f, 1.1f, 1.2f));
        Shapes.Part(gum, "String", Mesh.Capsule, light, new Vector3(0.35f, 0.35f, -0.05f), new Vector3(0.1f, 0.5f, 0.1f), new Vector3(0, 0, 25));
        GameObject wrapper = Shapes.Part(gum, "Wrapper", Mesh.Box, HazardPalette.Wrapper.Material, new Vector3(1.9f, 0.04f, 0.9f), new Vector3(1.2f, 0.06f, 0.4f), new Vector3(0, 28, 0));
        Shapes.Part(wrapper, "Band", Mesh.Box, HazardPalette.Red.Material, new Vector3(0, 0.01f, 0), new Vector3(0.3f, 0.07f, 0.42f));
        Outline.AddObjectRim(gum);
        return gum;
    }

    /// <summary>
    /// A shampoo arch over the track: two tall aqua bottles on the kerbs and a rainbow of foam
    /// bubbles between their caps, open in the middle, with arrows on the road pointing through it.
    /// Passing under it gives the shampoo burst.
    /// </summary>
    public static GameObject ShampooArch(GameObject root, float z, int i)
    {
        GameObject arch = Shapes.Group(root, "ShampooArch" + i, new Vector3(0, 0, z));
        GameObject sensor = Shapes.Group(arch, "Sensor");
        sensor.Tag = "Object";
        Shapes.TrackGate(sensor);
        Material bottle = GiftPalette.Aqua.Material, label = GiftPalette.Label.Material, foam = GiftPalette.Foam.Material;
        float half = Track.HalfWidth;
        for (int side = -1; side <= 1; side += 2)
        {
            GameObject pillar = Shapes.Part(arch, side < 0 ? "PillarL" : "PillarR", Mesh.Cylinder, bottle, new Vector3(side * half, 2.1f, 0), new Vector3(1.5f, 4.2f, 1.5f));
            Shapes.Part(pillar, "Shoulder", Mesh.Sphere, bottle, new Vector3(0, 2.1f, 0), new Vector3(1.5f, 0.8f, 1.5f));
            Shapes.Part(pillar, "Label", Mesh.Cylinder, label, new Vector3(0, 0.1f, 0), new Vector3(1.56f, 1.5f, 1.56f));
            Shapes.Part(pillar, "Drop", Mesh.Sphere, GiftPalette.DeepAqua.Material, new Vector3(-side * 0.35f, 0.1f, -0.7f), new Vector3(0.45f, 0.6f, 0.2f));
            Shapes.Part(pillar, "Cap", Mesh.Cylinder, foam, new Vector3(0, 2.7f, 0), new Vector3(0.8f, 0.6f, 0.8f));
            Shapes.Part(pillar, "Pump", Mesh.Box, foam, new Vector3(-side * 0.35f, 3.1f, 0), new Vector3(0.8f, 0.16f, 0.3f));
        }
        // The bubble rainbow: from one cap over the road to the other, high in the middle.
        const int bubbles = 21;
        for (int k = 0; k < bubbles; k++)
        {
            float a = MathF.PI * k / (bubbles - 1);
            var p = new Vector3(-MathF.Cos(a) * half, 5.1f + MathF.Sin(a) * 3.2f, 0);
            float size = k % 2 == 0 ? 1.45f : 1.15f;
            Shapes.Part(arch, "Bubble" + k, Mesh.Sphere, k % 2 == 0 ? bottle : foam, p, new Vector3(size, size, size));
        }
        // "Go through": three chevrons on the road in front of the arch, pointing along the run.
        Material arrow = Shapes.Own("ArchArrow", new Color(0.1f, 0.8f, 1f, 0.8f), RenderMode.Transparent);
        for (int k = 0; k < 3; k++)
        {
            float cz = -8.5f + k * 2.6f;
            for (int side = -1; side <= 1; side += 2)
                Shapes.Part(arch, "Arrow", Mesh.Box, arrow, new Vector3(side * 0.95f, 0.03f, cz), new Vector3(2.5f, 0.02f, 0.55f), new Vector3(0, side * 35, 0));
        }
        ParticlePresets.ShampooBubbles.AddChild(arch, "Bubbles", new Vector3(0, 5f, 0));
        return arch;
    }
}

/// <summary>A ringing phone's shake: a quick rock every second, from the game clock, nothing drawn at random.</summary>
public sealed class Ringing : Component
{
    public override void Update()
    {
        float t = Time.GameTime * 1.25f % 1f;
        float angle = t < 0.4f ? MathF.Sin(t * 80f) * 6f * (1f - t / 0.4f) : 0f;
        Transform.LocalRotation = MathUtil.Euler(0, 0, angle);
    }
}
