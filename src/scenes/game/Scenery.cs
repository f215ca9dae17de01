using System.Numerics;
using TressRun.Game.Flow;
using TressRun.Game.Player;
using TressRun.Platform;

namespace TressRun.Scenes.Game;

/// <summary>Where things stand along the track (+z from the origin).</summary>
public static class Track
{
    public const float Start = -40f;
    public const float FinishZ = 420f;
    public const float FinishAreaZ = 440f;
    public const float EndZ = 456f;
    public const float End = 500f;
    public const float HalfWidth = 11f;
    public static float Length => End - Start;
    public static float Middle => (Start + End) * 0.5f;
}

/// <summary>The three theme roots: a street, a beach and a club, each with its phones, gum and shampoo props.</summary>
public static class Scenery
{
    public sealed class Theme
    {
        public required GameObject Root { get; init; }
        public required Stage Stage { get; init; }
    }

    public static Theme Normal(GameRandom random)
    {
        var root = new GameObject("NomalStage");
        Ground(root, StreetPalette.Ground);
        Material dash = StreetPalette.RoadDash.Material;
        // The centre dashes end before the finish line: under the carpet and the dance floor they
        // would flicker through, and from the end camera they draw a line up to the dancing player.
        for (float z = Track.Start + 5; z + 2.5f < Track.FinishZ - 1f; z += 12) Shapes.Part(root, "Dash", Mesh.Box, dash, new Vector3(0, 0.01f, z), new Vector3(0.35f, 0.02f, 5f));
        Paint[] walls = StreetPalette.Walls;
        int n = 0;
        for (float z = Track.Start; z < Track.End; z += 14, n++)
            for (int side = -1; side <= 1; side += 2)
            {
                float h = 10 + random.Range(0f, 22f);
                GameObject b = Shapes.Part(root, "Building", Mesh.Box, walls[(n + side + 6) % walls.Length].Material, new Vector3(side * 24, h * 0.5f, z), new Vector3(12, h, 12));
                Material glass = StreetPalette.Window.Material;
                for (float wy = 3; wy < h - 1; wy += 3.5f)
                    Shapes.Part(b, "Windows", Mesh.Box, glass, new Vector3(-side * 6.02f, wy - h * 0.5f, 0), new Vector3(0.05f, 1.6f, 9f));
            }
        for (float z = Track.Start + 8; z < Track.End; z += 24)
            for (int side = -1; side <= 1; side += 2)
            {
                GameObject lamp = Shapes.Part(root, "Lamp", Mesh.Cylinder, StreetPalette.LampPost.Material, new Vector3(side * 14.5f, 3f, z), new Vector3(0.25f, 6f, 0.25f));
                Shapes.Part(lamp, "Bulb", Mesh.Sphere, StreetPalette.LampBulb.Material, new Vector3(-side * 0.6f, 3f, 0), new Vector3(0.6f, 0.4f, 0.6f));
                Tree(root, new Vector3(side * 16.5f, 0, z + 12), StreetPalette.TreeLeaves);
            }
        return Finish(root, random);
    }

    public static Theme Beach(GameRandom random)
    {
        var root = new GameObject("BeachStage");
        Ground(root, BeachPalette.Ground);
        Shapes.Part(root, "Sea", Mesh.Plane, BeachPalette.Sea.Material, new Vector3(70, -0.05f, Track.Middle), new Vector3(110, 1, Track.Length));
        Shapes.Part(root, "Surf", Mesh.Box, BeachPalette.Surf.Material, new Vector3(15.5f, 0.01f, Track.Middle), new Vector3(1.2f, 0.03f, Track.Length));
        uint[] stripes = BeachPalette.Stripes;
        int n = 0;
        for (float z = Track.Start + 10; z < Track.End; z += 18, n++)
        {
            float side = n % 2 == 0 ? -1 : 1;
            var umbrella = Shapes.Part(root, "Umbrella", Mesh.Cylinder, BeachPalette.UmbrellaPole.Material, new Vector3(side * 15f, 1.6f, z), new Vector3(0.15f, 3.2f, 0.15f));
            Shapes.Part(umbrella, "Canopy", Mesh.Cone, Shapes.Mat("Canopy" + n % stripes.Length, stripes[n % stripes.Length]), new Vector3(0, 1.8f, 0), new Vector3(4f, 1.1f, 4f));
            Shapes.Part(root, "Towel", Mesh.Box, Shapes.Mat("Towel" + (n + 2) % stripes.Length, stripes[(n + 2) % stripes.Length]), new Vector3(side * 17f, 0.02f, z + 2), new Vector3(1.8f, 0.04f, 3.2f));
            Palm(root, new Vector3(-side * 19f, 0, z + 9));
        }
        return Finish(root, random);
    }

    public static Theme Club(GameRandom random, Material clubMaterial, List<SpotMove> spots)
    {
        var root = new GameObject("ClubStage");
        Ground(root, ClubPalette.Ground);
        Paint[] tiles = ClubPalette.Tiles;
        int n = 0;
        // Floor tiles over the run only, clear of the finish line's carpet and the dance floor.
        for (float z = Track.Start + 4; z + 1.8f < Track.FinishZ - 1f; z += 8, n++)
            Shapes.Part(root, "Tile", Mesh.Box, tiles[n % tiles.Length].Material, new Vector3((n % 5 - 2) * 4f, 0.012f, z), new Vector3(3.6f, 0.02f, 3.6f));
        Shapes.Part(root, "GlowStripL", Mesh.Box, clubMaterial, new Vector3(-12f, 0.3f, Track.Middle), new Vector3(0.4f, 0.6f, Track.Length));
        Shapes.Part(root, "GlowStripR", Mesh.Box, clubMaterial, new Vector3(12f, 0.3f, Track.Middle), new Vector3(0.4f, 0.6f, Track.Length));
        Material truss = ClubPalette.Truss.Material;
        // Trusses over the run only: past the finish line they would hang between the end camera and the stage.
        for (float z = Track.Start + 20; z < Track.FinishZ; z += 30)
        {
            Shapes.Part(root, "Truss", Mesh.Box, truss, new Vector3(0, 14f, z), new Vector3(30f, 0.5f, 0.5f));
            for (int k = -1; k <= 1; k += 2) spots.Add(Spotlight(root, new Vector3(k * 8f, 13.6f, z), k, truss));
        }
        GameObject booth = Shapes.Part(root, "DJBooth", Mesh.Box, ClubPalette.Booth.Material, new Vector3(0, 1.2f, Track.EndZ + 14), new Vector3(10f, 2.4f, 3f));
        Shapes.Part(booth, "Decks", Mesh.Cylinder, ClubPalette.Decks.Material, new Vector3(0, 1.25f, 0), new Vector3(1.5f, 0.1f, 1.5f));
        // Outside the finale's stair towers.
        Shapes.Part(root, "Speakers", Mesh.Box, ClubPalette.Speaker.Material, new Vector3(-21f, 3f, Track.EndZ + 6), new Vector3(3f, 6f, 3f));
        Shapes.Part(root, "Speakers", Mesh.Box, ClubPalette.Speaker.Material, new Vector3(21f, 3f, Track.EndZ + 6), new Vector3(3f, 6f, 3f));
        return Finish(root, random);
    }

    /// <summary>A spotlight hanging from a truss: lamp, light and a sweeping beam (<paramref name="side"/> -1 or 1 sets its sweep).</summary>
    static SpotMove Spotlight(GameObject root, Vector3 at, int side, Material truss)
    {
        GameObject spot = Shapes.Group(root, "Spotlight", at);
        var cone = Shapes.Part(spot, "Beam", Mesh.Cone, Shapes.Own("Beam", new Color(1, 1, 1, 0.14f), RenderMode.Transparent), new Vector3(0, -6f, 0), new Vector3(5f, 12f, 5f));
        Shapes.Part(spot, "Lamp", Mesh.Cylinder, truss, Vector3.Zero, new Vector3(0.8f, 0.6f, 0.8f));
        var move = spot.AddComponent<SpotMove>();
        var beam = cone.GetComponent<MeshRenderer>()!;
        move.material = beam.Material;
        move.renderer = spot.GetComponent<MeshRenderer>() ?? beam;
        move.rot = new Vector3(0, 0, side);
        move.speed = 25f;
        spot.Transform.LocalEulerAngles = new Vector3(330, 0, 0);
        var light = spot.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Range = 25f;
        return move;
    }

    static void Ground(GameObject root, GroundPaints paints)
    {
        Material track = paints.Track.Material, edge = paints.Edge.Material, side = paints.Side.Material;
        Shapes.Part(root, "Track", Mesh.Box, track, new Vector3(0, -0.25f, Track.Middle), new Vector3(Track.HalfWidth * 2, 0.5f, Track.Length));
        Shapes.Part(root, "EdgeL", Mesh.Box, edge, new Vector3(-Track.HalfWidth - 0.4f, 0.1f, Track.Middle), new Vector3(0.8f, 0.4f, Track.Length));
        Shapes.Part(root, "EdgeR", Mesh.Box, edge, new Vector3(Track.HalfWidth + 0.4f, 0.1f, Track.Middle), new Vector3(0.8f, 0.4f, Track.Length));
        Shapes.Part(root, "SideL", Mesh.Box, side, new Vector3(-30f, -0.3f, Track.Middle), new Vector3(37f, 0.5f, Track.Length));
        Shapes.Part(root, "SideR", Mesh.Box, side, new Vector3(30f, -0.3f, Track.Middle), new Vector3(37f, 0.5f, Track.Length));
    }

    static void Tree(GameObject root, Vector3 at, uint leaves)
    {
        GameObject trunk = Shapes.Part(root, "Tree", Mesh.Cylinder, Shapes.Mat("Trunk", 0x7f5539), at + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f));
        Shapes.Part(trunk, "Leaves", Mesh.Sphere, Shapes.Mat("Leaves" + leaves.ToString("x6"), leaves), new Vector3(0, 2.6f, 0), new Vector3(3.2f, 3f, 3.2f));
    }

    static void Palm(GameObject root, Vector3 at)
    {
        GameObject trunk = Shapes.Part(root, "Palm", Mesh.Cylinder, Shapes.Mat("PalmTrunk", 0xa47148), at + new Vector3(0, 3.5f, 0), new Vector3(0.45f, 7f, 0.45f), new Vector3(0, 0, 6));
        Material frond = Shapes.Mat("Frond", 0x40916c);
        for (int i = 0; i < 5; i++)
            Shapes.Part(trunk, "Frond" + i, Mesh.Box, frond, new Vector3(0, 3.6f, 0), new Vector3(0.6f, 0.1f, 4f), new Vector3(25, i * 72, 0));
        Shapes.Part(trunk, "Coconuts", Mesh.Sphere, Shapes.Mat("Coconut", 0x6b4226), new Vector3(0, 3.3f, 0), new Vector3(0.8f, 0.6f, 0.8f));
    }

    /// <summary>The theme's phones, gum and shampoo props, and the <see cref="Stage"/> that restores them.</summary>
    static Theme Finish(GameObject root, GameRandom random)
    {
        var triggers = new List<GameObject>();
        var movable = new List<Transform>();
        float[] phoneZ = [150f, 245f, 330f];
        for (int i = 0; i < phoneZ.Length; i++)
        {
            GameObject phone = TrackObjects.Phone(root, new Vector3(random.Range(-6f, 6f), 0, phoneZ[i]), i);
            triggers.Add(phone);
            movable.Add(phone.Transform);
        }
        float[] gumZ = [120f, 290f];
        for (int i = 0; i < gumZ.Length; i++)
        {
            GameObject gum = TrackObjects.Gum(root, new Vector3(random.Range(-5f, 5f), 0, gumZ[i]), i);
            triggers.Add(gum);
        }
        float[] bottleZ = [75f, 205f, 360f];
        for (int i = 0; i < bottleZ.Length; i++) movable.Add(TrackObjects.ShampooArch(root, bottleZ[i], i).Transform);
        var stage = root.AddComponent<Stage>();
        stage.triggerObject = triggers.ToArray();
        stage.initObject = movable.ToArray();
        Props(root, phoneZ.Length, gumZ.Length, bottleZ.Length);
        return new Theme { Root = root, Stage = stage };
    }

    /// <summary>
    /// The theme's phones, gum and arches as pools for the layouts (<see cref="ThemeProps"/>): its
    /// own first, then spares up to the pools' sizes, parked until a layout asks for them.
    /// </summary>
    static void Props(GameObject root, int phones, int gums, int arches)
    {
        LayoutPools pools = GameScene.Pools;
        var props = root.AddComponent<ThemeProps>();
        props.ownPhones = phones;
        props.ownGum = gums;
        props.ownArches = arches;
        props.phones = Pool(root, "Phone", phones, pools.Phones, i => TrackObjects.Phone(root, Vector3.Zero, i));
        props.gums = Pool(root, "Gum", gums, pools.Gum, i => TrackObjects.Gum(root, Vector3.Zero, i));
        props.arches = Pool(root, "ShampooArch", arches, pools.Arches, i => TrackObjects.ShampooArch(root, 0f, i));
    }

    static GameObject[] Pool(GameObject root, string name, int own, int size, Func<int, GameObject> spare)
    {
        var pool = new GameObject[Math.Max(own, size)];
        for (int i = 0; i < own; i++) pool[i] = root.Transform.Find(name + i)!.GameObject;
        for (int i = own; i < pool.Length; i++)
        {
            pool[i] = spare(i);
            pool[i].SetActive(false);
        }
        return pool;
    }
}
