namespace TressRun.Platform;

/// <summary>
/// What plays sound: the desktop's raylib device, or nothing. <see cref="Audio"/> decides what,
/// when and how loud; a device only does it. Aliases are numbered 0 to the cue's voices − 1.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Loads an effect with <paramref name="aliases"/> copies; its length in seconds, or null with an error message.</summary>
    float? LoadEffect(AudioCue cue, string path, out string? error);
    bool LoadMusic(string track, string path, out string? error);
    void PlayEffect(string cue, int alias, float pitch, float volume);
    /// <summary>Pauses or resumes every sounding effect that is not an interface sound.</summary>
    void PauseEffects(bool paused);
    /// <summary>Starts a loaded track from its beginning, looping.</summary>
    void StartMusic(string track);
    void StopMusic(string track);
    void PauseMusic(string track, bool paused);
    void SetMusicVolume(string track, float volume);
    /// <summary>The gain over everything (0 while muted); a device eases into it over a few ms, so a mute does not click.</summary>
    void SetMasterGain(float gain);
    /// <summary>Feeds the playing music streams; called once a frame.</summary>
    void Update();
}

/// <summary>
/// The game's sound: components ask for an effect cue by name (optionally pitched and scaled) and
/// for a music track; this class counts every request (the run report shows the counts in headless
/// runs too), thins and caps the effects, cross-fades the music, pauses both with the game, applies
/// the volume settings and the mute key (M), and drives a device that plays (or a silent one).
///
/// Where it runs in the frame: effect requests play at once, from whatever hook makes them;
/// <see cref="Tick"/> runs at the very end of <see cref="Engine.Frame"/>, after the late hooks and
/// tweens, and applies pause, volumes, mute and the cross-fade for the frame, then feeds the music.
/// A host that skips frames (a window paused on focus loss) skips the tick with them; the focus
/// change that paused it has already paused the sound.
/// </summary>
public sealed class Audio
{
    /// <summary>Most effect voices sounding at once, all cues together.</summary>
    public const int MaxVoices = 12;
    /// <summary>Seconds a cross-fade between two music tracks takes.</summary>
    public const float CrossFadeSeconds = 1.2f;


    sealed class CueState(AudioCue cue, int index)
    {
        public readonly AudioCue Cue = cue;
        public readonly int Index = index;
        public readonly double[] VoiceEnds = new double[cue.Voices];
        public double LastPlay = double.NegativeInfinity;
        public float Length = 0.3f;
        public bool Loaded;
        public int Asked, Played;
        // A climb's next step, and the top note it played last (so the next differs).
        public int Climb, LastTop = -1;
        // A spread burst: when it began and when its next thinned request may sound.
        public double BurstFrom = double.NegativeInfinity, NextSpread;
    }

    /// <summary>A thinned request of a spread cue, waiting for its moment.</summary>
    struct Pending
    {
        public CueState Cue;
        public double At;
        public float Pitch, Volume;
    }

    /// <summary>Seconds the speaker badge shows after the mute changes (then it fades for a fifth of that).</summary>
    public const float MuteBadgeSeconds = 1.2f;
    const int MaxPending = 16;

    readonly Engine engine;
    readonly Dictionary<string, CueState> cues = new(StringComparer.Ordinal);
    readonly HashSet<string> loadedMusic = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly List<string> musicStarted = new();
    readonly Pending[] pending = new Pending[MaxPending];
    int pendingCount;
    GameRandom? random;
    IAudioDevice? device;
    double clock, realClock, muteChangedAt = double.NegativeInfinity;
    bool? lastMuted;
    bool paused, lengthsRead;
    string? music, fadingOut;
    float fade = 1f;

    internal Audio(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < AudioCues.Effects.Length; i++)
            cues[AudioCues.Effects[i].Name] = new CueState(AudioCues.Effects[i], i);
    }

    /// <summary>The device that plays; null while silent (headless runs, no audio device).</summary>
    public IAudioDevice? Device => device;
    /// <summary>True while the game is paused, unfocused (when that pauses it) or under an ad: music and game effects are held.</summary>
    public bool Paused => paused;
    /// <summary>The track playing (or faded in), or null.</summary>
    public string? Music => music;
    /// <summary>Music tracks started, in order (a request for the track already playing adds nothing).</summary>
    public IReadOnlyList<string> MusicStarted => musicStarted;
    /// <summary>Effect voices sounding now.</summary>
    public int VoicesPlaying
    {
        get
        {
            int n = 0;
            foreach (CueState s in cues.Values) n += Sounding(s);
            return n;
        }
    }

    public float Master => engine.Settings.Get(AudioSettings.Master);
    public float MusicVolume => engine.Settings.Get(AudioSettings.Music);
    public float EffectsVolume => engine.Settings.Get(AudioSettings.Effects);
    /// <summary>The "audio.mute" setting; the mute key (M) flips it and stores it, as the settings screen's switch does.</summary>
    public bool Muted
    {
        get => engine.Settings.Get(AudioSettings.Mute);
        set => engine.Settings.Set(AudioSettings.Mute.Key, value ? "true" : "false");
    }

    /// <summary>How often each cue was asked for, by cue name in ordinal order, asked-for cues only.</summary>
    public IEnumerable<KeyValuePair<string, int>> CueCounts
    {
        get
        {
            var names = new List<string>();
            foreach (CueState s in cues.Values) if (s.Asked > 0) names.Add(s.Cue.Name);
            names.Sort(StringComparer.Ordinal);
            foreach (string n in names) yield return new(n, cues[n].Asked);
        }
    }

    /// <summary>
    /// How much of the speaker badge shows (0 none, 1 full): for a moment after the mute was
    /// switched (the M key, the settings screen), so that a silent game says why.
    /// </summary>
    public float MuteBadge
    {
        get
        {
            double age = realClock - muteChangedAt;
            if (age < MuteBadgeSeconds) return 1f;
            return (float)Math.Clamp(1 - (age - MuteBadgeSeconds) / (MuteBadgeSeconds * 0.2), 0, 1);
        }
    }

    public int AskedFor(string cue) => cues.TryGetValue(cue, out CueState? s) ? s.Asked : 0;
    /// <summary>How many of a cue's requests reached the device (or would have: a silent run counts the same).</summary>
    public int PlayedCount(string cue) => cues.TryGetValue(cue, out CueState? s) ? s.Played : 0;

    /// <summary>
    /// Hands the sound to a device and loads every cue and track from the content folder. A file
    /// that is missing or cannot be read logs one warning and that sound stays silent.
    /// </summary>
    public void Attach(IAudioDevice playing)
    {
        device = playing;
        if (!lengthsRead) ReadLengths();
        foreach (CueState s in cues.Values)
        {
            string path = engine.Resources.PathOf(AudioCues.EffectFile(s.Cue.Name));
            float? length = playing.LoadEffect(s.Cue, path, out string? error);
            s.Loaded = length != null;
            if (length == null) engine.Log.Warning($"Sound '{s.Cue.Name}' ({path}) could not be loaded: {error}; it stays silent.");
        }
        foreach (string track in AudioCues.Music)
        {
            string path = engine.Resources.PathOf(AudioCues.MusicFile(track));
            if (playing.LoadMusic(track, path, out string? error)) loadedMusic.Add(track);
            else engine.Log.Warning($"Music '{track}' ({path}) could not be loaded: {error}; it stays silent.");
        }
        int effects = 0;
        foreach (CueState s in cues.Values) if (s.Loaded) effects++;
        engine.Log.Info($"Sound: {effects} of {cues.Count} effects and {loadedMusic.Count} of {AudioCues.Music.Length} music loops loaded.");
        if (music != null && loadedMusic.Contains(music))
        {
            playing.StartMusic(music);
            playing.SetMusicVolume(music, MusicLevel() * FadeIn(fade));
            if (paused) playing.PauseMusic(music, true);
        }
    }

    /// <summary>
    /// Every cue's length from its file's header, device or not: how long a voice sounds decides
    /// the voice cap, and a run must decide it the same way in a window, headless and recorded.
    /// </summary>
    void ReadLengths()
    {
        lengthsRead = true;
        foreach (CueState s in cues.Values)
            if (WavInfo.Read(engine.Resources.PathOf(AudioCues.EffectFile(s.Cue.Name)), out _) is WavInfo info) s.Length = (float)info.Seconds;
    }

    /// <summary>Lets the device go (the window closes): the sound is silent again, and still counted.</summary>
    public void Detach()
    {
        device = null;
        loadedMusic.Clear();
        foreach (CueState s in cues.Values) s.Loaded = false;
    }

    /// <summary>
    /// Asks for an effect cue; <paramref name="pitch"/> 1 plays it as recorded. True when a voice
    /// started (or, in a silent run, would have); a request thinned away (or, for a spread cue,
    /// put off to sound a moment later) is false.
    /// </summary>
    public bool Play(string cue, float pitch = 1f, float volume = 1f)
    {
        if (!cues.TryGetValue(cue, out CueState? s))
        {
            if (warned.Add(cue)) engine.Log.Warning($"Sound cue '{cue}' is not in the cue table; it stays silent.");
            return false;
        }
        s.Asked++;
        if (!lengthsRead) ReadLengths();
        // Interface sounds answer the pause menu's clicks; under an ad (no focus) nothing plays.
        if (paused && !(s.Cue.Interface && engine.App.HasFocus)) return false;
        if (s.Cue.Vary > 0f) pitch *= AudioCues.Semitones(Random.Range(-s.Cue.Vary, s.Cue.Vary));
        if (clock - s.LastPlay < s.Cue.MinGap)
        {
            PutOff(s, pitch, volume);
            return false;
        }
        if (!Start(s, pitch, volume)) return false;
        if (s.Cue.Spread > 0f && clock - s.BurstFrom > s.Cue.Spread)
        {
            s.BurstFrom = clock;
            s.NextSpread = clock + s.Cue.MinGap;
        }
        return true;
    }

    /// <summary>
    /// Plays the next step of the cue's rising run (see <see cref="AudioCues.ClimbPitch"/>); the run
    /// moves on only when the step is heard, and past its top it picks among the top notes.
    /// </summary>
    public bool PlayClimb(string cue, float volume = 1f)
    {
        if (!cues.TryGetValue(cue, out CueState? s)) return Play(cue, 1f, volume);
        float pitch;
        int top = -1;
        if (s.Climb < AudioCues.ClimbSteps) pitch = AudioCues.ClimbPitch(s.Climb);
        else
        {
            // One of the two top notes it did not play last.
            top = Random.Range(0, 2);
            if (top >= s.LastTop && s.LastTop >= 0) top++;
            pitch = AudioCues.TopPitch(top);
        }
        bool started = Play(cue, pitch, volume);
        if (started)
        {
            s.Climb++;
            if (top >= 0) s.LastTop = top;
        }
        return started;
    }

    /// <summary>The cue's rising run starts again from its first step (a new level, an empty crowd).</summary>
    public void RestartClimb(string cue)
    {
        if (!cues.TryGetValue(cue, out CueState? s)) return;
        s.Climb = 0;
        s.LastTop = -1;
    }

    /// <summary>The step the cue's rising run plays next.</summary>
    public int ClimbStep(string cue) => cues.TryGetValue(cue, out CueState? s) ? s.Climb : 0;

    // The sound's own stream of the game's generator, seeded from the run's seed: its draws (pitch
    // changes, spreads) repeat for a seed and never move the game's own draws.
    GameRandom Random => random ??= new GameRandom(engine.Random.Seed ^ 0x5A0D);

    /// <summary>A thinned request of a spread cue waits for the next free moment of its burst; past the burst it is dropped.</summary>
    void PutOff(CueState s, float pitch, float volume)
    {
        if (s.Cue.Spread <= 0f || pendingCount >= MaxPending) return;
        double at = Math.Max(s.NextSpread, clock);
        if (at > s.BurstFrom + s.Cue.Spread) return;
        s.NextSpread = at + s.Cue.MinGap * Random.Range(1f, 1.6f);
        pending[pendingCount++] = new Pending { Cue = s, At = at, Pitch = pitch, Volume = volume };
    }

    /// <summary>Starts a voice of the cue when the voice cap allows; false when it does not.</summary>
    bool Start(CueState s, float pitch, float volume)
    {
        if (VoicesPlaying >= MaxVoices) return false;
        // The copy that ends first: a free one, or else the oldest is restarted.
        int alias = 0;
        for (int i = 1; i < s.VoiceEnds.Length; i++)
            if (s.VoiceEnds[i] < s.VoiceEnds[alias]) alias = i;
        float p = Math.Clamp(pitch, 0.25f, 4f);
        s.VoiceEnds[alias] = clock + s.Length / p;
        s.LastPlay = clock;
        s.Played++;
        float v = Muted ? 0f : Math.Clamp(volume, 0f, 1f) * s.Cue.Volume * EffectsVolume * Master;
        if (device != null && s.Loaded) device.PlayEffect(s.Cue.Name, alias, p, v);
        return true;
    }

    /// <summary>Starts the put-off requests whose moment has come.</summary>
    void StartPending()
    {
        for (int i = 0; i < pendingCount;)
        {
            if (pending[i].At > clock) { i++; continue; }
            Pending p = pending[i];
            pending[i] = pending[--pendingCount];
            pending[pendingCount] = default;
            Start(p.Cue, p.Pitch, p.Volume);
        }
    }

    /// <summary>
    /// Asks for a music track (see <see cref="AudioCues.Music"/>); the one playing fades out while
    /// this one fades in. Asking for the track already playing changes nothing.
    /// </summary>
    public void PlayMusic(string track)
    {
        if (track == music) return;
        if (Array.IndexOf(AudioCues.Music, track) < 0)
        {
            if (warned.Add(track)) engine.Log.Warning($"Music track '{track}' is not in the track table; the music goes on.");
            return;
        }
        musicStarted.Add(track);
        if (fadingOut != null && device != null && loadedMusic.Contains(fadingOut)) device.StopMusic(fadingOut);
        fadingOut = music;
        music = track;
        fade = fadingOut == null ? 1f : 0f;
        if (device != null && loadedMusic.Contains(track))
        {
            device.StartMusic(track);
            device.SetMusicVolume(track, MusicLevel() * FadeIn(fade));
            if (paused) device.PauseMusic(track, true);
        }
    }

    /// <summary>Fades the music out.</summary>
    public void StopMusic()
    {
        if (music == null) return;
        if (fadingOut != null && device != null && loadedMusic.Contains(fadingOut)) device.StopMusic(fadingOut);
        fadingOut = music;
        music = null;
        fade = 0f;
    }

    /// <summary>End of frame: pause, mute key, volumes and the cross-fade.</summary>
    public void Tick(float realSeconds)
    {
        realClock += realSeconds;
        if (engine.Input.Bindings.Pressed(engine.Input, KeyAction.Mute))
        {
            // Stored like every other change the player makes, so the next start keeps the choice.
            SettingsFile.Change(engine, AudioSettings.Mute, !Muted);
            engine.Log.Info(Muted ? "Sound muted." : "Sound on.");
        }
        UpdatePause();
        bool muted = Muted;
        if (lastMuted is bool was && was != muted) muteChangedAt = realClock;
        lastMuted = muted;
        device?.SetMasterGain(muted ? 0f : 1f);
        // A held device still plays on: its held voices ease out and then it gives silence.
        if (paused)
        {
            device?.Update();
            return;
        }
        clock += realSeconds;
        if (pendingCount > 0) StartPending();
        if (fade < 1f) fade = Math.Min(1f, fade + realSeconds / CrossFadeSeconds);
        if (fadingOut != null && fade >= 1f)
        {
            if (device != null && loadedMusic.Contains(fadingOut)) device.StopMusic(fadingOut);
            fadingOut = null;
        }
        if (device == null) return;
        float level = MusicLevel();
        // An equal-power cross-fade: the two tracks' powers sum to one all through, no dip at its middle.
        if (music != null && loadedMusic.Contains(music)) device.SetMusicVolume(music, level * FadeIn(fade));
        if (fadingOut != null && loadedMusic.Contains(fadingOut)) device.SetMusicVolume(fadingOut, level * FadeIn(1f - fade));
        device.Update();
    }

    /// <summary>
    /// Holds or resumes the sound when the time scale or the focus has changed (the focus hook calls
    /// it at once). A lost focus holds it when the game pauses for that ("pauseOnFocusLoss") and
    /// always under a full-screen ad, which takes the game's input.
    /// </summary>
    internal void UpdatePause()
    {
        // The setting is read only while the focus is lost, not on every frame.
        bool nowPaused = engine.Time.IsPaused
            || (!engine.App.HasFocus && (engine.Settings.Get(AppSettings.PauseOnFocusLoss) || engine.Input.GameInputBlocked));
        if (nowPaused == paused) return;
        paused = nowPaused;
        if (device == null) return;
        device.PauseEffects(paused);
        if (music != null && loadedMusic.Contains(music)) device.PauseMusic(music, paused);
        if (fadingOut != null && loadedMusic.Contains(fadingOut)) device.PauseMusic(fadingOut, paused);
    }

    static float FadeIn(float t) => MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI / 2);

    float MusicLevel() => Muted ? 0f : MusicVolume * Master;

    int Sounding(CueState s)
    {
        int n = 0;
        for (int i = 0; i < s.VoiceEnds.Length; i++) if (s.VoiceEnds[i] > clock) n++;
        return n;
    }
}
