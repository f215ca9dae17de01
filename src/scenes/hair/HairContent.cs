using System.Numerics;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Hair;

/// <summary>
/// The hair's part of the game scene: the player's strands on her head and the controller over
/// them, shampoo bottles and saws in the level's pools, a bunting rope across the finish arch, and
/// the rivals' ponytails.
/// </summary>
public static class HairContent
{
    public const string Key = "hair";

    /// <summary>Shampoo strengths, pool entry by entry: mostly small bottles, now and then a big one.</summary>
    static readonly int[] pickupCounts = [1, 1, 2, 1, 3, 1];

    public static void Apply(GameSceneParts parts)
    {
        // Her hair takes her outline's rim, which follows the theme's ground.
        Material? rim = parts.Player.GetComponentInChildren<OutlineTheme>()?.material;
        PlayerHairRig rig = PlayerHair.Build(parts.Head.Transform, HairLooks.HairColor, rim);
        parts.Hub.hairMaterials = rig.Strands;
        parts.Hub.bones = rig.Chains;
        PlayerHair.BuildController(rig);

        var cut = new Prefab("Cut Hair", () => HazardPrefabs.CutHair(HairLooks.HairColor));
        Replace(parts.Pickups, i => HazardPrefabs.Shampoo(pickupCounts[i % pickupCounts.Length]));
        Replace(parts.Saws, _ => HazardPrefabs.Saw(cut));

        FinishRope.Build(new Vector3(-Track.HalfWidth - 0.5f, 5.4f, Track.FinishZ - 0.45f), new Vector3(Track.HalfWidth + 0.5f, 5.4f, Track.FinishZ - 0.45f));

        foreach (Transform rival in parts.Rivals)
            if (FindDeep(rival, "Head") is Transform head) RivalHair.Build(head);
    }

    /// <summary>Puts a built object in place of each pooled placeholder, same name, parent, pose and state.</summary>
    static void Replace(Transform[] pool, Func<int, GameObject> build)
    {
        for (int i = 0; i < pool.Length; i++)
        {
            Transform old = pool[i];
            GameObject made = build(i);
            made.Name = old.Name;
            made.Transform.SetParent(old.Parent, false);
            made.Transform.Position = old.Position;
            if (!old.GameObject.ActiveSelf) made.SetActive(false);
            pool[i] = made.Transform;
            old.GameObject.SetActive(false);
            Component.Destroy(old.GameObject);
        }
    }

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.Name == name) return t;
        foreach (Transform child in t.Children)
            if (FindDeep(child, name) is Transform hit) return hit;
        return null;
    }
}
