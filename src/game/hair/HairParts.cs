using TressRun.Platform;

namespace TressRun.Game.Hair;

/// <summary>
/// Marker on one hair segment. Followers attach only to segments that are <see cref="On"/>, and
/// saws cut only those; the bone chain numbers the segments from the root when it starts. A hidden
/// segment's trigger takes no part in the trigger pass.
/// </summary>
public sealed class HairParts : Component
{
    /// <summary>The segment's place in its strand, root = 0.</summary>
    public int index;
    /// <summary>True while the segment is shown.</summary>
    public bool On;

    public void SetIndex(int value) => index = value;

    public void OnHair(bool on)
    {
        On = on;
        // Only a shown segment can collect a man or be cut, so a hidden one's trigger sits out of the
        // trigger pass; the segment's body, and its shape's share of the swing, stay as they are.
        Collider? trigger = GetComponent<Collider>();
        if (trigger != null) trigger.ReportsOverlaps = on;
    }
}
