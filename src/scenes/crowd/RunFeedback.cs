using System.Numerics;
using TressRun.Game;
using TressRun.Game.Crowd;
using TressRun.Game.Hair;
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Scenes.Crowd;

/// <summary>
/// Shows the run's moments back to the player: a "+N" over her head when a pickup grows her hair,
/// with a gleam running down each strand to its new tip; a "−N" over the men a phone sends away;
/// the crowd counter over her head bumping when men join and shaking when the hair is cut. The
/// popups are a fixed pool of labels that ride with her, rise and fade; nothing is allocated while
/// they play, and nothing here changes the run.
/// </summary>
public sealed class RunFeedback : Component
{
    public const int PopupCount = 6;
    public const float PopupSeconds = 1f;
    const float PopupRise = 2.5f, PopupSize = 2.4f;
    const float GleamSeconds = 0.45f;
    const int Gleams = 4;
    const float BumpSeconds = 0.3f, BumpScale = 0.55f;
    const float ShakeSeconds = 0.4f, ShakeReach = 0.35f;

    public Transform? player;
    /// <summary>The counter over her head: its label and the badge that carries it.</summary>
    public TextLabel? counter;
    public Transform? badge;
    /// <summary>Where a gain's popup starts (beside her head) and a loss's (over the men behind her), from her feet.</summary>
    public Vector3 gainAt = new(2.4f, 5.2f, 0), lossAt = new(0, 3.8f, -8f);
    public Color gainColor = Color.FromHex(0x5fe3ff);
    public Color lossColor = Color.FromHex(0xff7a33);

    readonly TextLabel[] labels = new TextLabel[PopupCount];
    readonly float[] ages = new float[PopupCount];
    readonly Vector3[] starts = new Vector3[PopupCount];
    readonly Color[] colors = new Color[PopupCount];
    int next;
    int lastCount;
    float bumpAge = float.MaxValue, shakeAge = float.MaxValue;
    float counterSize = 1f;
    Vector3 badgeScale = Vector3.One, badgePlace;
    RunSignals? signals;
    readonly Transform[] gleams = new Transform[Gleams];
    float gleamAge = float.MaxValue;

    /// <summary>"+1" to "+99" and "−1" to "−99", made once.</summary>
    static readonly string[] plus = Numbers("+"), minus = Numbers("\u2212");

    static string[] Numbers(string sign)
    {
        var texts = new string[100];
        for (int i = 0; i < texts.Length; i++) texts[i] = sign + i;
        return texts;
    }

    /// <summary>Builds the popups under <paramref name="player"/> and the feedback that drives them.</summary>
    public static RunFeedback Build(GameObject host, Transform player, TextLabel? counter)
    {
        var feedback = host.AddComponent<RunFeedback>();
        feedback.player = player;
        feedback.counter = counter;
        feedback.badge = counter?.Transform.Parent;
        for (int i = 0; i < PopupCount; i++)
        {
            GameObject go = player.GameObject.CreateChild("Popup" + i);
            var label = go.AddComponent<TextLabel>();
            label.Size = PopupSize;
            label.Visible = false;
            feedback.labels[i] = label;
            feedback.ages[i] = float.MaxValue;
        }
        var gleam = new Material("HairGleam", Color.FromHex(0xe8fdff)) { Unlit = true };
        for (int i = 0; i < Gleams; i++)
        {
            GameObject bead = Shapes.Part(host, "Gleam" + i, Mesh.Sphere, gleam, Vector3.Zero, new Vector3(0.42f));
            bead.SetActive(false);
            feedback.gleams[i] = bead.Transform;
        }
        return feedback;
    }

    public override void Awake()
    {
        if (counter != null) counterSize = counter.Size;
        if (badge != null)
        {
            badgeScale = badge.LocalScale;
            badgePlace = badge.LocalPosition;
        }
    }

    public override void OnEnable()
    {
        signals = RunSignals.Of(Engine);
        signals.Picked += OnPicked;
        signals.PhoneTook += OnPhone;
        signals.HairCut += OnCut;
        lastCount = HairManager.instance?.man.Count ?? 0;
    }

    public override void OnDisable()
    {
        if (signals == null) return;
        signals.Picked -= OnPicked;
        signals.PhoneTook -= OnPhone;
        signals.HairCut -= OnCut;
        signals = null;
    }

    void OnPicked(Vector3 at, int segments)
    {
        Pop(plus, segments, gainColor, gainAt);
        gleamAge = 0f;
    }

    void OnPhone(Vector3 at, int men)
    {
        if (men > 0) Pop(minus, men, lossColor, lossAt);
    }

    void OnCut(Vector3 at) => shakeAge = 0f;

    void Pop(string[] texts, int n, Color color, Vector3 start)
    {
        int i = next;
        next = (next + 1) % PopupCount;
        labels[i].Text = texts[Math.Clamp(n, 0, texts.Length - 1)];
        colors[i] = color;
        starts[i] = start;
        ages[i] = 0f;
        Place(i);
    }

    public override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < PopupCount; i++)
        {
            if (ages[i] >= PopupSeconds) continue;
            ages[i] += dt;
            Place(i);
        }
        int count = HairManager.instance?.man.Count ?? 0;
        if (count > lastCount) bumpAge = 0f;
        lastCount = count;
        Counter(dt);
        Gleam(dt);
    }

    /// <summary>After a pickup a bright bead runs down each strand from the root to its new tip.</summary>
    void Gleam(float dt)
    {
        bool on = gleamAge < GleamSeconds;
        if (on) gleamAge += dt;
        HairMaterials[] strands = HairManager.instance?.hairMaterials ?? [];
        float k = MathF.Min(1f, gleamAge / GleamSeconds);
        k = 1f - (1f - k) * (1f - k);
        for (int i = 0; i < Gleams; i++)
        {
            Transform bead = gleams[i];
            StrandRenderer? strand = i < strands.Length ? strands[i].skinned : null;
            bool show = on && strand != null && strand.Bones.Length > 1;
            if (show)
            {
                // Bone 0 is the root; the shown pieces end at bone objectIndex + 1.
                int last = Math.Min(strands[i].objectIndex + 1, strand!.Bones.Length - 1);
                float along = k * last;
                int b = Math.Min((int)along, last - 1);
                bead.Position = Vector3.Lerp(strand.Bones[b].DrawnPosition, strand.Bones[b + 1].DrawnPosition, along - b);
            }
            if (bead.GameObject.ActiveSelf != show) bead.GameObject.SetActive(show);
        }
    }

    /// <summary>A popup at its age: it jumps up quickly, drifts on and fades over its last half.</summary>
    void Place(int i)
    {
        TextLabel label = labels[i];
        float k = ages[i] / PopupSeconds;
        if (k >= 1f)
        {
            label.Visible = false;
            return;
        }
        float rise = 1f - (1f - k) * (1f - k);
        label.Transform.LocalPosition = starts[i] + new Vector3(0, rise * PopupRise, 0);
        label.Color = colors[i].WithAlpha(k < 0.5f ? 1f : 2f * (1f - k));
        // A pop: a little larger in its first tenth of a second.
        label.Size = PopupSize * (1f + 0.4f * MathF.Max(0f, 1f - ages[i] / 0.12f));
        label.Visible = true;
    }

    /// <summary>The counter's bump (a quick swell) and shake (side to side, dying away).</summary>
    void Counter(float dt)
    {
        if (badge == null) return;
        float scale = 1f;
        if (bumpAge < BumpSeconds)
        {
            bumpAge += dt;
            scale += BumpScale * MathF.Sin(MathF.PI * MathF.Min(1f, bumpAge / BumpSeconds));
        }
        Vector3 offset = Vector3.Zero;
        if (shakeAge < ShakeSeconds)
        {
            shakeAge += dt;
            float k = MathF.Min(1f, shakeAge / ShakeSeconds);
            offset.X = MathF.Sin(shakeAge * 70f) * ShakeReach * (1f - k);
        }
        badge.LocalScale = badgeScale * scale;
        badge.LocalPosition = badgePlace + offset;
        if (counter != null) counter.Size = counterSize * scale;
    }
}

/// <summary>
/// How a man sent away by a phone is seen leaving: he ran at her pace, so his drawn figure carries
/// on along the track, slowing, while it turns from facing the run to facing his side, and he walks
/// off the road. His own place and facing follow the crowd's rules untouched (he stops and walks
/// sideways); only his model is carried ahead of it and turned back, and both are put right when
/// he is enabled again.
/// </summary>
public sealed class LeavingWalk : Component
{
    /// <summary>How fast he was running when he left, and how quickly that dies away (seconds).</summary>
    public float runSpeed = 20f, slowing = 0.6f;
    const float TurnSeconds = 0.45f;

    public ObjectMan? man;
    public Transform? model;
    /// <summary>The phone he walks off staring at, shown only while he leaves.</summary>
    public GameObject? handset;
    bool leaving;
    float age;
    Vector3 modelPlace;

    public override void Awake()
    {
        if (model != null) modelPlace = model.LocalPosition;
    }

    public override void OnEnable() => Settle();

    public override void LateUpdate()
    {
        if (man == null || model == null) return;
        if (man.IsTarget)
        {
            if (leaving) Settle();
            return;
        }
        if (!leaving)
        {
            leaving = true;
            age = 0f;
            handset?.SetActive(true);
        }
        age += Time.DeltaTime;
        float carried = runSpeed * slowing * (1f - MathF.Exp(-age / slowing));
        float turned = MathF.Min(1f, age / TurnSeconds);
        turned = turned * turned * (3f - 2f * turned);
        // His own yaw is the rule's sideways turn (±90); the model takes back what is not turned yet.
        float yaw = man.LeavesLeft ? -90f : 90f;
        Quaternion own = Transform.Rotation;
        model.LocalPosition = modelPlace + Vector3.Transform(new Vector3(0, 0, carried), Quaternion.Inverse(own));
        model.LocalRotation = MathUtil.Euler(0, -yaw * (1f - turned), 0);
    }

    /// <summary>
    /// The phone he answers, held to his right ear, under <paramref name="model"/> (his figure, facing
    /// +z): beside the head, so the run camera behind and above sees it.
    /// </summary>
    public static GameObject Handset(Transform model, float earHeight)
    {
        GameObject phone = Shapes.Group(model.GameObject, "Handset", new Vector3(0.4f, earHeight, 0.02f));
        phone.Transform.LocalEulerAngles = new Vector3(0, 90, 12);
        Shapes.Part(phone, "Case", Mesh.Box, HazardPalette.Orange.Material, Vector3.Zero, new Vector3(0.24f, 0.46f, 0.09f));
        Shapes.Part(phone, "Screen", Mesh.Box, new Material("HandsetScreen", Color.FromHex(HazardPalette.CallScreen)) { Unlit = true }, new Vector3(0, 0, 0.05f), new Vector3(0.18f, 0.38f, 0.01f));
        phone.SetActive(false);
        return phone;
    }

    void Settle()
    {
        leaving = false;
        handset?.SetActive(false);
        if (model == null) return;
        model.LocalPosition = modelPlace;
        model.LocalRotation = Quaternion.Identity;
    }
}

/// <summary>
/// The fight's clash: while a won battle's pairs fight, a white star bursts between each pair that
/// has closed in, pulsing and turning, so the 1.25 s of the fight read as blows. Stars are built
/// once, one per man a rival can bring.
/// </summary>
public sealed class BattleClash : Component
{
    const float Closed = 7f;
    const float StarHeight = 2.4f;

    public Transform[] stars = [];
    float age;

    /// <summary>Builds <paramref name="count"/> parked stars under <paramref name="host"/>.</summary>
    public static BattleClash Build(GameObject host, int count)
    {
        var clash = host.AddComponent<BattleClash>();
        clash.stars = new Transform[count];
        Material burst = new("ClashBurst", Color.FromHex(0xfff6d0)) { Unlit = true };
        Material core = new("ClashCore", Color.FromHex(0xffffff)) { Unlit = true };
        for (int i = 0; i < count; i++)
        {
            GameObject star = Shapes.Group(host, "Clash" + i);
            for (int k = 0; k < 8; k++)
            {
                // Spikes of two lengths pointing out from the centre.
                float length = k % 2 == 0 ? 1.7f : 1.1f;
                GameObject spike = Shapes.Part(star, "Spike", Mesh.Cone, burst, Vector3.Zero, new Vector3(0.32f, length, 0.05f));
                spike.Transform.LocalRotation = MathUtil.Euler(0, 0, k * 45f);
                spike.GetComponent<MeshRenderer>()!.MeshOffset = new Vector3(0, length * 0.5f, 0);
            }
            Shapes.Part(star, "Core", Mesh.Sphere, core, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.2f));
            star.SetActive(false);
            clash.stars[i] = star.Transform;
        }
        return clash;
    }

    public override void LateUpdate()
    {
        BattleManager? battle = BattleManager.instance;
        bool on = battle != null && battle.isBattle && battle.winer;
        age = on ? age + Time.DeltaTime : 0f;
        int pairs = on ? Math.Min(battle!.MeetingPoints.Count, Math.Min(battle.playerObjectMan.Count, battle.enemyObjectMan.Count)) : 0;
        for (int i = 0; i < stars.Length; i++)
        {
            Transform star = stars[i];
            bool show = false;
            if (i < pairs)
            {
                Vector3 a = battle!.playerObjectMan[i].Transform.DrawnPosition, b = battle.enemyObjectMan[i].Transform.DrawnPosition;
                if (Vector3.Distance(a, b) < Closed)
                {
                    show = true;
                    // Each pair strikes on its own beat, a few times a second.
                    float beat = (age * 3.2f + i * 0.37f) % 1f;
                    float size = 0.35f + 0.9f * MathF.Sin(MathF.PI * MathF.Min(1f, beat / 0.6f));
                    star.Position = (a + b) * 0.5f + new Vector3(0, StarHeight, 0);
                    star.LocalScale = new Vector3(MathF.Max(0.05f, size));
                    // Face up and back, toward the run camera above and behind.
                    star.Rotation = MathUtil.Euler(50f, 0, 0) * MathUtil.Euler(0, 0, age * 240f + i * 40f);
                }
            }
            if (star.GameObject.ActiveSelf != show) star.GameObject.SetActive(show);
        }
    }
}
