using TressRun.Platform;

namespace TressRun.Kit.Access;

/// <summary>
/// The access package's bootstrap: after the first scene has loaded (or on the first read of
/// <see cref="CustomUserID"/>) it makes the identity objects and the reporter, and starts the daily
/// report once the advertising identifier and the referrer are both ready.
/// </summary>
public static class Ostrel
{
    /// <summary>The package's objects of one engine: each game (each test) has its own.</summary>
    sealed class State
    {
        public Identifier? identifier;
        public Referrer? referrer;
        public Accessor? accessor;
        public bool accessStartedThisRun;
    }

    public static Identifier? identifier => StateOf(Engine.Current)?.identifier;
    public static Referrer? referrer => StateOf(Engine.Current)?.referrer;
    public static Accessor? accessor => StateOf(Engine.Current)?.accessor;

    /// <summary>The identifier made for <paramref name="e"/>, whichever thread asks.</summary>
    internal static Identifier? IdentifierOf(Engine e) => StateOf(e)?.identifier;

    static State? StateOf(Engine? e) => e?.Services.GetOrAdd(static () => new State());

    /// <summary>Gives the engine a fresh package and schedules the bootstrap after its first scene load.</summary>
    public static void Install(Engine e)
    {
        e.Services.Set(new State());
        e.Scenes.RunAfterFirstSceneLoad(AfterSceneLoad);
    }

    /// <summary>The player's custom user id; the same text on every read of an installation.</summary>
    public static string CustomUserID
    {
        get
        {
            State? s = StateOf(Engine.Current);
            if (s == null) return "";
            if (s.identifier == null) initialize();
            return s.identifier?.CustomUser ?? "";
        }
    }

    public static void AfterSceneLoad() => initialize();

    public static void initialize()
    {
        Engine? e = Engine.Current;
        State? s = StateOf(e);
        if (e == null || s == null) return;
        e.Log.Info("[OSTREL] INIT");
        // The readiness callbacks may come from a platform thread: they carry their engine along.
        s.identifier = new Identifier(() => TryToSetAccessReady(s), e);
        s.referrer = new Referrer(() => TryToSetAccessReady(s), e);
        s.accessor = new Accessor(e);
        s.identifier.initialize();
        s.referrer.initialize();
    }

    public static void OnIdentifierReady() => TryToSetAccessReady();
    public static void OnReferrerReady() => TryToSetAccessReady();

    public static void TryToSetAccessReady() => TryToSetAccessReady(StateOf(Engine.Current));

    static void TryToSetAccessReady(State? s)
    {
        if (IsReadyToAccess(s)) OnAccessReady(s);
    }

    public static bool IsReadyToAccess() => IsReadyToAccess(StateOf(Engine.Current));

    static bool IsReadyToAccess(State? s)
        => s != null && s.identifier != null && s.referrer != null && s.identifier.IsIdentifierReady && s.referrer.IsReferrerReady;

    /// <summary>
    /// Starts the report once per run: when the bootstrap ran twice (an early read of the custom
    /// user id, then the first scene load), the second set of objects must not post again.
    /// </summary>
    public static void OnAccessReady() => OnAccessReady(StateOf(Engine.Current));

    static void OnAccessReady(State? s)
    {
        if (s?.accessor == null || s.accessStartedThisRun) return;
        s.accessStartedThisRun = true;
        s.accessor.Access();
    }
}
