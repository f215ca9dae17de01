namespace TressRun.Game.Crowd;

/// <summary>A follower's idle and dance style, given per waiting follower by the level layout.</summary>
public enum danceType
{
    Default = 0,
    Flair = 1,
    HipHop = 2,
    Step = 3,
    Twerk = 4,
}
