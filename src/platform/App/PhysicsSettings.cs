/*
 * Declares the solver's iteration counts and the tolerances for projected hinges, each bounded by
 * an inclusive range outside which text is refused.
 */
namespace TressRun.Platform;

/// <summary>Settings of the physics world (see <see cref="SettingsTable"/>).</summary>
public static class PhysicsSettings
{
    public static readonly IntSetting Substeps = new("physics.substeps", 2, 1, 16,
        "solver substeps of one physics step");
    /// <summary>
    /// Counted per substep, so the defaults give 2 × 6 = 12 solver iterations in one physics step.
    /// </summary>
    public static readonly IntSetting SolverIterations = new("physics.solverIterations", 6, 1, 64,
        "solver iterations of one substep");
    /// <summary>
    /// Zero is allowed here, unlike the two counts above, which need at least 1.
    /// </summary>
    public static readonly IntSetting RelaxationIterations = new("physics.relaxationIterations", 4, 0, 64,
        "relaxation iterations of one substep");
    public static readonly FloatSetting ProjectionDistance = new("physics.projectionDistance", 0.004f, 0f, 1f,
        "a projected hinge pulled apart by more than this is put back after each substep");
    public static readonly FloatSetting ProjectionAngle = new("physics.projectionAngle", 1f, 0f, 180f,
        "degrees a projected hinge may turn off its axis or past its limits before it is put back");

    /// <summary>
    /// Stays after the fields it lists, which would otherwise still be null when the array is
    /// built.
    /// </summary>
    public static readonly Setting[] All = [Substeps, SolverIterations, RelaxationIterations, ProjectionDistance, ProjectionAngle];
}
