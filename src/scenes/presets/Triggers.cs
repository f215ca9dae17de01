using System.Numerics;
using TressRun.Platform;

namespace TressRun.Scenes;

/// <summary>The trigger volumes scene content puts on its objects.</summary>
public static class Triggers
{
    /// <summary>A trigger box on <paramref name="go"/> of <paramref name="size"/>, centred at <paramref name="center"/> in its local space.</summary>
    public static BoxCollider Box(GameObject go, Vector3 size, Vector3 center = default)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        return box;
    }
}
