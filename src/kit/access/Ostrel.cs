using TressRun.Platform;

namespace TressRun.Kit.Access;

/// <summary>
/// The access package's bootstrap: after the first scene has loaded (or on the first read of
/// <see cref="CustomUserID"/>) it makes the identity objects and the reporter, and starts the daily
/// report once the advertising identifier and the referrer are both ready.
/// </summary>
public static class Ostrel
{
    public static Identifier? identifier;
    public static Referrer? referrer;
    public static Accessor? accessor;

    static Engine? engine;
    static bool accessStartedThisRun;

    /// <summary>Binds the package to an engine and schedules the bootstrap after its first scene load.</summary>
    public static void Install(Engine e)
    {
        Bind(e);
        e.Scenes.RunAfterFirstSceneLoad(AfterSceneLoad);
    }

    static void Bind(Engine e)
    {
        engine = e;
        identifier = null;
        referrer = null;
        accessor = null;
        accessStartedThisRun = false;
    }

    /// <summary>The engine in use: the bound one, rebound when another engine runs on this thread (tests).</summary>
    static Engine? CurrentEngine
    {
        get
        {
            Engine? cur = Engine.Current;
            if (cur != null && cur != engine) Bind(cur);
            return engine;
        }
    }

    /// <summary>The player's custom user id; the same text on every read of an installation.</summary>
    public static string CustomUserID
    {
        get
        {
            if (CurrentEngine == null) return "";
            if (identifier == null) initialize();
            return identifier?.CustomUser ?? "";
        }
    }

    public static void AfterSceneLoad() => initialize();

    public static void initialize()
    {
        Engine? e = CurrentEngine;
        if (e == null) return;
        e.Log.Info("[OSTREL] INIT");
        identifier = new Identifier(OnIdentifierReady, e);
        referrer = new Referrer(OnReferrerReady, e);
        accessor = new Accessor(e);
        identifier.initialize();
        referrer.initialize();
    }

    public static void OnIdentifierReady() => TryToSetAccessReady();
    public static void OnReferrerReady() => TryToSetAccessReady();

    public static void TryToSetAccessReady()
    {
        if (IsReadyToAccess()) OnAccessReady();
    }

    public static bool IsReadyToAccess()
        => identifier != null && referrer != null && identifier.IsIdentifierReady && referrer.IsReferrerReady;

    /// <summary>
    /// Starts the report once per run: when the bootstrap ran twice (an early read of the custom
    /// user id, then the first scene load), the second set of objects must not post again.
    /// </summary>
    public static void OnAccessReady()
    {
        if (accessor == null || accessStartedThisRun) return;
        accessStartedThisRun = true;
        accessor.Access();
    }
}
