using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>
/// The phones, gum and shampoo arches of one theme's scenery, as pools a layout can place: the
/// first entries of each are the theme's own (its <see cref="Stage"/> restores and re-arms them),
/// the rest are spares, parked until a layout asks for more. A layout with a list of its own puts
/// the pool's entries where it says and parks the others; a layout without one gets the theme's
/// own back where the theme stood them, spares parked, so it plays as it always did.
/// </summary>
public sealed class ThemeProps : Component
{
    public GameObject[] phones = [];
    public GameObject[] gums = [];
    public GameObject[] arches = [];
    /// <summary>How many of each pool's first entries are the theme's own.</summary>
    public int ownPhones, ownGum, ownArches;

    Vector3[] phoneHome = [], gumHome = [], archHome = [];

    /// <summary>Where the theme's scenery stood its phones, as recorded before the first layout moved any.</summary>
    public IReadOnlyList<Vector3> PhoneHomes => phoneHome;

    /// <summary>Records where the theme's props stand now, for the layouts that keep the theme's own.</summary>
    public void RecordHomes()
    {
        phoneHome = Homes(phones);
        gumHome = Homes(gums);
        archHome = Homes(arches);
    }

    static Vector3[] Homes(GameObject[] pool)
    {
        var homes = new Vector3[pool.Length];
        for (int i = 0; i < pool.Length; i++) homes[i] = pool[i].Transform.Position;
        return homes;
    }

    /// <summary>Places the props of <paramref name="layout"/>: its own lists where it has them, the theme's where it has not.</summary>
    public void Place(StageTransform layout)
    {
        // Taken before the first layout moves anything: the theme's scenery as it was built.
        if (phoneHome.Length != phones.Length || gumHome.Length != gums.Length || archHome.Length != arches.Length) RecordHomes();
        Apply(phones, ownPhones, phoneHome, layout.phone);
        Apply(gums, ownGum, gumHome, layout.gum);
        Apply(arches, ownArches, archHome, layout.shampooArch);
    }

    static void Apply(GameObject[] pool, int own, Vector3[] home, List<Vector3>? list)
    {
        for (int i = 0; i < pool.Length; i++)
        {
            GameObject prop = pool[i];
            if (list == null)
            {
                if (i < home.Length) prop.Transform.Position = home[i];
                prop.SetActive(i < own);
            }
            else if (i < list.Count)
            {
                prop.Transform.Position = list[i];
                prop.SetActive(true);
            }
            else
            {
                prop.SetActive(false);
            }
        }
    }
}
