using System.Numerics;
using TressRun.Platform;

namespace TressRun.Game;

/// <summary>
/// The run's moments that the scene shows back to the player, per engine: a pickup taken, men sent
/// away by a phone, hair cut by a saw. The game raises them where the moment happens, after its
/// own rules have run (the hair already longer or shorter, the crowd already smaller); listeners
/// only draw, they change nothing of the run. Raising allocates nothing; a listener that throws is
/// logged as an exception and the run goes on.
/// </summary>
public sealed class RunSignals
{
    readonly Engine engine;

    RunSignals(Engine engine) => this.engine = engine;

    /// <summary>The signals of <paramref name="engine"/>, made on first use.</summary>
    public static RunSignals Of(Engine engine) => engine.Services.GetOrAdd(engine, static e => new RunSignals(e));

    /// <summary>A pickup was taken at a place; the hair grew by the given number of segments.</summary>
    public event Action<Vector3, int>? Picked;

    /// <summary>A phone at a place sent the given number of men away (0 when the crowd was empty).</summary>
    public event Action<Vector3, int>? PhoneTook;

    /// <summary>A saw cut the hair; the cut piece drops at the given place.</summary>
    public event Action<Vector3>? HairCut;

    public void RaisePicked(Vector3 at, int segments)
    {
        try { Picked?.Invoke(at, segments); }
        catch (Exception ex) { engine.ReportFailure("a pickup listener", ex); }
    }

    public void RaisePhoneTook(Vector3 at, int men)
    {
        try { PhoneTook?.Invoke(at, men); }
        catch (Exception ex) { engine.ReportFailure("a phone listener", ex); }
    }

    public void RaiseHairCut(Vector3 at)
    {
        try { HairCut?.Invoke(at); }
        catch (Exception ex) { engine.ReportFailure("a cut listener", ex); }
    }
}
