using System.Globalization;

namespace TressRun.Game.Autoplay;

/// <summary>
/// How well the built-in player plays (<c>autoplay.skill</c>, 0 to 1). Skill 1 is the flawless
/// player: it sees every hazard in time, steers exactly and chases the nearest haul. Below 1 the
/// player is a person: every figure below moves linearly with the lack of skill k = 1 - skill, so
/// 0.6 is an average player and 0.3 a novice. The figures are fixed here, not tuned per level: the
/// levels are designed against this player, not the other way round.
/// </summary>
public readonly record struct PlayerSkill(float Skill)
{
    /// <summary>The flawless player of skill 1.</summary>
    public static readonly PlayerSkill Expert = new(1f);

    /// <summary>The lack of skill, 0 for the expert and 1 for the worst player.</summary>
    public float Lack => 1f - Math.Clamp(Skill, 0f, 1f);

    /// <summary>Whether the player is flawless: it then makes no random draw of its own, as before skill existed.</summary>
    public bool Flawless => Lack <= 0f;

    /// <summary>Game seconds between seeing the road and the finger acting on it (0.45 s at skill 0).</summary>
    public float ReactionSeconds => 0.45f * Lack;

    /// <summary>Largest sideways error of the aim at a new target, in units either side (2 at skill 0).</summary>
    public float AimError => 2f * Lack;

    /// <summary>
    /// How far the steering gain strays from exact (±0.6 at skill 0): a gain above 1 overshoots the
    /// goal and swings back, one below 1 creeps up on it. Drawn afresh for every new target.
    /// </summary>
    public float GainSpread => 0.6f * Lack;

    /// <summary>How far ahead a saw or a phone is seen coming (14 units for the expert, 7 at skill 0).</summary>
    public float HazardAhead => 14f - 7f * Lack;

    /// <summary>The chance that a hazard goes unseen for the whole level (0.5 at skill 0).</summary>
    public float HazardMiss => 0.5f * Lack;

    /// <summary>The side margin kept off a hazard seen (3.5 units for the expert, 2.3 at skill 0).</summary>
    public float HazardClearance => 3.5f - 1.2f * Lack;

    /// <summary>How far ahead men and shampoo are looked for (45 units for the expert, 30 at skill 0).</summary>
    public float LookAhead => 45f - 15f * Lack;

    /// <summary>The chance that a waiting man or a shampoo goes unnoticed for the whole level (0.3 at skill 0).</summary>
    public float ItemMiss => 0.3f * Lack;

    /// <summary>
    /// The greed's imperfection: each man and shampoo gets a handicap of up to this many units of
    /// distance for the level (20 at skill 0), so the route is greedy but not always the best.
    /// </summary>
    public float RouteNoise => 20f * Lack;

    /// <summary>The figures as one line, for the balance report.</summary>
    public string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"reaction {ReactionSeconds:0.###} s, aim error ±{AimError:0.##}, steering gain 1 ±{GainSpread:0.##}, hazards seen {HazardAhead:0.##} ahead, " +
            $"{HazardMiss * 100:0.#} % unseen, clearance {HazardClearance:0.##}, items looked for {LookAhead:0.#} ahead, {ItemMiss * 100:0.#} % unnoticed, route handicap up to {RouteNoise:0.#}");
    }
}
