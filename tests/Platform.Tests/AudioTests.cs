/*
 * Checks the sound layer by driving a headless host frame by frame and reading what a counting
 * device was told to play. SoundFolder writes small WAV files into a temporary content folder, and
 * Start builds a host on that folder and attaches the device. A test then asks for cues or music,
 * runs frames, and compares the device's record with the audio object's own counters. Settings
 * that a test needs are filled in before Start. The host is disposed before the folder it reads
 * from.
 */
using TressRun.Platform.StandIns;

namespace TressRun.Platform.Tests;

/// <summary>The sound layer: thinning and the voice cap, pausing, the cross-fade, volumes and mute, bad files.</summary>
public class AudioTests
{
    /// <summary>A content folder with a short valid WAV for every cue and track, less those left out.</summary>
    sealed class SoundFolder : IDisposable
    {
        /// <summary>
        /// A fresh GUID keeps tests that run at the same time out of one another's files.
        /// </summary>
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "tressrun-sounds-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// The names left out are matched against effects and music alike, so one list can hold
        /// both kinds.
        /// </summary>
        public SoundFolder(params string[] leaveOut)
        {
            Directory.CreateDirectory(Path.Combine(Root, AudioCues.Folder));
            foreach (AudioCue c in AudioCues.Effects)
                if (!leaveOut.Contains(c.Name)) WriteWav(Path.Combine(Root, AudioCues.EffectFile(c.Name)), 0.25);
            foreach (string t in AudioCues.Music)
                if (!leaveOut.Contains(t)) WriteWav(Path.Combine(Root, AudioCues.MusicFile(t)), 1);
        }

        /// <summary>
        /// Writes mono 16-bit PCM at 8000 samples a second. For 0.25 seconds n is 2000, so the data
        /// chunk holds 4000 bytes, the RIFF size field is 4036 and the whole file is 4044 bytes.
        /// </summary>
        static void WriteWav(string path, double seconds)
        {
            const int rate = 8000;
            int n = (int)(rate * seconds);
            using var w = new BinaryWriter(File.Create(path));
            // The u8 literals go out as bare bytes; writing a string here would put a length
            // prefix in front and spoil the header.
            w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
            // The casts to short choose the two-byte overload. Without them these fields would
            // take four bytes and shift the rest of the header.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(n * 2);
            for (int i = 0; i < n; i++) w.Write((short)(8000 * Math.Sin(i * 0.3)));
        }

        /// <summary>
        /// A file still held open must not fail a test that has already passed, so an IOException
        /// during the clean-up is dropped.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it. Files are prepared before this
    /// call, since warnings about bad ones are expected in the log as soon as it returns.
    /// </summary>
    static (HeadlessHost Host, CountingAudioDevice Device) Start(SoundFolder folder, Settings? settings = null)
    {
        var host = new HeadlessHost(contentRoot: folder.Root, settings: settings);
        var device = new CountingAudioDevice();
        host.Engine.Audio.Attach(device);
        return (host, device);
    }

    [Fact]
    public void Sixty_stickers_in_one_frame_make_a_shower_over_a_third_of_a_second_and_a_burst_of_every_cue_stays_under_the_voice_cap()
    {
        using var folder = new SoundFolder();
        var (host, device) = Start(folder);
        // A deconstructed variable can't be declared with using, so this second name makes sure
        // the host is disposed, and before the folder because it is declared later.
        using var _ = host;
        Audio audio = host.Engine.Audio;
        AudioCue sticker = AudioCues.Find("sticker")!;

        for (int i = 0; i < 60; i++) audio.Play("sticker");
        Assert.Equal(60, audio.AskedFor("sticker"));
        // One pop sounds at the moment of the request; the others wait for frames to run.
        Assert.Single(device.Played);
        // The rest are not dropped but spread: pops keep coming for the burst's length, then stop,
        // each at its own pitch within a semitone.
        var heardAt = new List<double>();
        int most = 0;
        for (int f = 0; f < 60; f++)
        {
            int before = device.Played.Count;
            host.Frame();
            most = Math.Max(most, audio.VoicesPlaying);
            // Whatever the device gained during this frame is stamped with the frame's time. The
            // pop heard before the loop is not in this list.
            for (int k = before; k < device.Played.Count; k++) heardAt.Add(host.Engine.Time.UnscaledTime);
        }
        // The upper bound is the first pop, one more for each whole gap that fits the spread, and
        // one for rounding to frames. With a spread of 0.5 and a gap of 0.125 it would be 1 + 4 +
        // 1 = 6.
        Assert.InRange(device.Played.Count, 5, 1 + (int)(sticker.Spread / sticker.MinGap) + 1);
        Assert.InRange(heardAt[^1] - heardAt[0], sticker.Spread * 0.6, sticker.Spread + 0.02);
        float[] pitches = device.Played.Select(s => s.Pitch).ToArray();
        Assert.All(pitches, p => Assert.InRange(p, AudioCues.Semitones(-sticker.Vary), AudioCues.Semitones(sticker.Vary)));
        // One coincidence is allowed, so two pops that happen to share a pitch do not fail the
        // test.
        Assert.True(pitches.Distinct().Count() >= pitches.Length - 1, "the pops share one pitch");
        Assert.InRange(most, 1, sticker.Voices);

        // Every cue five times in one frame: the cap holds, and each cue got its first voice until it filled.
        host.RunSeconds(2);
        // The two seconds just run outlast the 0.25 second effects, so the burst below starts with
        // free voices, and clearing the list makes its counts belong to that burst alone.
        device.Played.Clear();
        // The repeats are the outer loop, so each cue asks once before any asks again. With the
        // loops swapped, early cues could take several voices and the distinct count below would
        // fall short.
        for (int k = 0; k < 5; k++)
            foreach (AudioCue c in AudioCues.Effects) audio.Play(c.Name);
        Assert.Equal(Audio.MaxVoices, audio.VoicesPlaying);
        Assert.Equal(Audio.MaxVoices, device.Played.Count);
        Assert.Equal(Audio.MaxVoices, device.Played.Select(s => s.Cue).Distinct().Count());
    }

    [Fact]
    public void Quick_repeats_take_the_next_copy_and_a_rising_run_climbs_on_heard_steps_only_to_an_octave_then_varies()
    {
        using var folder = new SoundFolder();
        var (host, device) = Start(folder);
        using var _ = host;
        Audio audio = host.Engine.Audio;
        for (int i = 0; i < 5; i++)
        {
            audio.PlayClimb("pickup");
            // Three frames between requests are enough for all five to be heard, as the five
            // entries below show.
            host.RunFrames(3);
        }
        // Four copies, then the oldest is restarted.
        Assert.Equal([0, 1, 2, 3, 0], device.Played.Select(s => s.Alias));

        // Asked for every frame, faster than the cue's gap: the thinned requests do not move the
        // climb, so the heard steps follow the scale one by one.
        audio.RestartClimb("pickup");
        // The climb has just been sent back to its first step, and the list must start there too,
        // because heard[0] is compared with step 0.
        device.Played.Clear();
        for (int f = 0; f < 150; f++)
        {
            audio.PlayClimb("pickup");
            host.Frame();
        }
        float[] heard = device.Played.Select(s => s.Pitch).ToArray();
        Assert.True(heard.Length < 150);
        // The step counter has to equal the number of notes heard, not the 150 requests.
        Assert.Equal(heard.Length, audio.ClimbStep("pickup"));
        for (int i = 0; i < AudioCues.ClimbSteps; i++) Assert.Equal(AudioCues.ClimbPitch(i), heard[i]);
        // At the top it moves among its highest notes, never the same twice running, never above an octave.
        float[] top = heard[AudioCues.ClimbSteps..];
        Assert.True(top.Length > 10);
        // Pitch 2 is double speed, one octave up; the small excess leaves room for float rounding.
        Assert.All(top, p => Assert.InRange(p, AudioCues.TopPitch(0), 2.0001f));
        for (int i = 1; i < top.Length; i++) Assert.NotEqual(top[i - 1], top[i]);
        Assert.Equal(3, top.Distinct().Count());
        // A step as high as 60 still gives the octave and does not run past it.
        Assert.Equal(2f, AudioCues.ClimbPitch(60), 4);
    }

    [Fact]
    public void Which_requests_become_voices_is_decided_the_same_with_a_device_and_without_one()
    {
        using var folder = new SoundFolder();
        // Requests that fill the voice cap and its copies: the decision rests on how long each cue sounds.
        static int[] Run(HeadlessHost host)
        {
            for (int f = 0; f < 40; f++)
            {
                // Asking for the whole table on each of 40 frames gives far more requests than
                // there are voices, so some must be refused and the two hosts can be compared on
                // which.
                foreach (AudioCue c in AudioCues.Effects) host.Engine.Audio.Play(c.Name);
                host.Frame();
            }
            // The counts come back in table order, so the two arrays are compared cue by cue.
            return AudioCues.Effects.Select(c => host.Engine.Audio.PlayedCount(c.Name)).ToArray();
        }
        var (withDevice, _) = Start(folder);
        // This host reads the same sound files but gets no device attached, so the device is the
        // difference under test.
        using var silent = new HeadlessHost(contentRoot: folder.Root);
        using (withDevice)
            Assert.Equal(Run(withDevice), Run(silent));
    }

    /// <summary>
    /// These strings are also the switch labels in the test; the ad case is the one that falls to
    /// default.
    /// </summary>
    public static TheoryData<string> PauseCauses => new() { "time scale 0", "focus lost", "full-screen ad" };

    [Theory]
    [MemberData(nameof(PauseCauses))]
    public void Music_and_game_effects_hold_while_the_game_is_paused_and_resume_after(string cause)
    {
        using var folder = new SoundFolder();
        var (host, device) = Start(folder);
        using var _ = host;
        Engine e = host.Engine;
        // The overlay exists just for the ad case, which is why the later uses in the default
        // branches may assert that it is not null.
        AdOverlay? ad = cause == "full-screen ad" ? AdOverlay.Create(e) : null;
        e.Audio.PlayMusic("city");
        host.RunFrames(2);
        Assert.True(device.Audible("city"));

        switch (cause)
        {
            case "time scale 0": e.Time.SetTimeScale(0); break;
            case "focus lost": e.App.SetFocus(false); break;
            default: ad!.ShowFullScreen("Ad", 0, null, () => { }); break;
        }
        // The focus hook holds the sound at once, before any frame runs (a window paused on focus loss runs none).
        if (cause != "time scale 0") Assert.False(device.Audible("city"));
        // A time scale of 0 is checked after these frames and not before them, unlike the other
        // two causes.
        host.RunFrames(2);
        Assert.True(e.Audio.Paused);
        Assert.False(device.Audible("city"));
        Assert.True(device.EffectsPaused);
        // This request is refused while paused, yet it still counts as asked for below.
        e.Audio.Play("pickup");
        e.Audio.Play("button");
        // The pause menu's buttons still click; under an ad nothing sounds.
        string[] heard = cause == "time scale 0" ? ["button"] : [];
        Assert.Equal(heard, device.Played.Select(s => s.Cue));
        Assert.Equal(1, e.Audio.AskedFor("pickup"));

        switch (cause)
        {
            case "time scale 0": e.Time.SetTimeScale(1); break;
            case "focus lost": e.App.SetFocus(true); break;
            default: ad!.Close(); break;
        }
        host.RunFrames(2);
        Assert.False(e.Audio.Paused);
        Assert.True(device.Audible("city"));
        Assert.False(device.EffectsPaused);
        // One start in total proves that the track was held and continued, not started again from
        // the beginning.
        Assert.Equal(1, device.Tracks["city"].Starts);
    }

    [Fact]
    public void With_pause_on_focus_loss_off_the_music_plays_on_unfocused_but_still_holds_under_an_ad()
    {
        using var folder = new SoundFolder();
        var settings = new Settings();
        // The setting is stored before the host is built with it, so it already holds when focus
        // is lost.
        settings.Set(AppSettings.PauseOnFocusLoss.Key, "false");
        var (host, device) = Start(folder, settings);
        using var _ = host;
        Engine e = host.Engine;
        AdOverlay ad = AdOverlay.Create(e);
        e.Audio.PlayMusic("club");
        e.App.SetFocus(false);
        host.RunFrames(2);
        Assert.True(device.Audible("club"));
        // Focus comes back before the ad opens, so the silence that follows can come from the ad
        // alone.
        e.App.SetFocus(true);
        ad.ShowFullScreen("Ad", 0, null, () => { });
        host.RunFrames(2);
        Assert.False(device.Audible("club"));
        ad.Close();
        host.RunFrames(2);
        Assert.True(device.Audible("club"));
    }

    [Fact]
    public void A_new_track_cross_fades_from_the_old_one_and_asking_again_for_the_same_track_changes_nothing()
    {
        using var folder = new SoundFolder();
        var settings = new Settings();
        // Master 1 and music 0.5 make the full level of a lone track 0.5, and so its power 0.25,
        // the sum checked during the fade.
        settings.Set(AudioSettings.Master.Key, "1");
        settings.Set(AudioSettings.Music.Key, "0.5");
        var (host, device) = Start(folder, settings);
        using var _ = host;
        Audio audio = host.Engine.Audio;
        audio.PlayMusic("menu");
        host.RunFrames(2);
        Assert.Equal(0.5f, device.Tracks["menu"].Volume, 3);

        // The second request arrives while the fade is just beginning. It must not restart it or
        // add an entry, which the two names in MusicStarted confirm.
        audio.PlayMusic("city");
        audio.PlayMusic("city");
        // Equal power: at every point the two tracks' powers add up to the one track's, so the
        // middle does not dip (a straight fade would leave each at a quarter of the power there).
        for (int i = 0; i < 4; i++)
        {
            // Four steps of a fifth look at the fade at 20, 40, 60 and 80 percent, leaving out
            // both ends.
            host.RunSeconds(Audio.CrossFadeSeconds / 5);
            float a = device.Tracks["menu"].Volume, b = device.Tracks["city"].Volume;
            // Volumes of 0.4 and 0.3, for example, would pass, as 0.16 + 0.09 = 0.25.
            Assert.Equal(0.25f, a * a + b * b, 2);
            Assert.InRange(b, 0.05f, 0.49f);
        }
        // One more full fade length goes well past the remaining fifth, so the old track must have
        // stopped by then.
        host.RunSeconds(Audio.CrossFadeSeconds);
        Assert.False(device.Tracks["menu"].Playing);
        Assert.Equal(0.5f, device.Tracks["city"].Volume, 3);
        Assert.Equal(["menu", "city"], audio.MusicStarted);
    }

    [Fact]
    public void Volume_settings_scale_every_sound_and_the_M_key_mutes_and_unmutes()
    {
        using var folder = new SoundFolder();
        var settings = new Settings();
        settings.Set(AudioSettings.Master.Key, "0.5");
        settings.Set(AudioSettings.Effects.Key, "0.5");
        settings.Set(AudioSettings.Music.Key, "2");
        var (host, device) = Start(folder, settings);
        using var _ = host;
        Engine e = host.Engine;
        e.Audio.PlayMusic("beach");
        e.Audio.Play("join", volume: 0.5f);
        host.Frame();
        // The cue's own volume is scaled by master 0.5, effects 0.5 and the 0.5 of this call,
        // together 0.125.
        Assert.Equal(AudioCues.Find("join")!.Volume * 0.125f, device.Played[0].Volume, 4);
        Assert.Equal(AudioSettings.Music.Default * 0.5f, device.Tracks["beach"].Volume, 4); // a music setting out of 0..1 reads as its default

        e.Input.FeedKeyDown(Key.M);
        host.Frame();
        // The key has to be released, or the later press would count as a key still held and would
        // not toggle.
        e.Input.FeedKeyUp(Key.M);
        // The master gain eases down over several frames, so it gets time to reach 0 before it is
        // checked.
        host.RunFrames(6);
        Assert.True(e.Audio.Muted);
        Assert.True(e.Settings.Get(AudioSettings.Mute));
        e.Audio.Play("join");
        // A muted request still reaches the device, at volume 0, so the play list grows as usual.
        Assert.Equal(0f, device.Played[^1].Volume);
        Assert.Equal(0f, device.Tracks["beach"].Volume);
        // What still sounds eases out with the master, and the speaker badge says why it went quiet.
        Assert.Equal(0f, device.MasterGain);
        Assert.Equal(1f, e.Audio.MuteBadge);
        // The extra 30 percent carries the clock past the end of the badge's time.
        host.RunSeconds(Audio.MuteBadgeSeconds * 1.3f);
        Assert.Equal(0f, e.Audio.MuteBadge);

        e.Input.FeedKeyDown(Key.M);
        host.Frame();
        Assert.False(e.Audio.Muted);
        Assert.Equal(AudioSettings.Music.Default * 0.5f, device.Tracks["beach"].Volume, 4);
        // Unmuting has no ease: a single frame after the press the gain is back at 1.
        Assert.Equal(1f, device.MasterGain);
        Assert.Equal(1f, e.Audio.MuteBadge);
    }

    [Fact]
    public void The_M_key_stores_mute_in_the_data_folder_so_the_next_start_is_muted_too()
    {
        using var folder = new SoundFolder();
        using var data = new TempDir();
        string file = Path.Combine(data.Path, SettingsFile.FileName);
        File.WriteAllText(file, """{ "audio.music": 0.3 }""");
        // No settings object is passed, and the block disposes this host before the file is read
        // back.
        using (var host = new HeadlessHost(dataDir: data.Path, contentRoot: folder.Root))
        {
            host.Engine.Input.FeedKeyDown(Key.M);
            host.Frame();
            host.Engine.Input.FeedKeyUp(Key.M);
            host.Frame();
            Assert.True(host.Engine.Audio.Muted);
        }

        // A new Settings object can know the mute just from the file, so this proves it was
        // written to disk.
        var next = new Settings();
        next.LoadFile(file);
        Assert.True(next.Get(AudioSettings.Mute));
        Assert.Equal(0.3f, next.Get(AudioSettings.Music), 3); // what the file held before stays

        using (var host = new HeadlessHost(dataDir: data.Path, settings: next, contentRoot: folder.Root))
        {
            // The same key now has to unmute, which happens only if this host started muted from
            // the loaded settings.
            host.Engine.Input.FeedKeyDown(Key.M);
            host.Frame();
            Assert.False(host.Engine.Audio.Muted);
        }
        var third = new Settings();
        third.LoadFile(file);
        Assert.False(third.Get(AudioSettings.Mute));
    }

    [Fact]
    public void A_missing_or_broken_sound_file_logs_a_warning_and_the_game_runs_on_without_that_sound()
    {
        using var folder = new SoundFolder(leaveOut: ["cut", "club"]);
        File.WriteAllText(Path.Combine(folder.Root, AudioCues.EffectFile("pickup")), "not a sound");
        // The first 60 bytes are the 44-byte header and 16 bytes of samples, while the header
        // still promises 4000 bytes.
        byte[] cutShort = File.ReadAllBytes(Path.Combine(folder.Root, AudioCues.EffectFile("join")))[..60];
        File.WriteAllBytes(Path.Combine(folder.Root, AudioCues.EffectFile("join")), cutShort);
        var (host, device) = Start(folder);
        using var _ = host;
        Engine e = host.Engine;

        Assert.True(e.Log.Contains("Sound 'cut'", LogLevel.Warning));
        Assert.True(e.Log.Contains("Sound 'pickup'", LogLevel.Warning));
        Assert.True(e.Log.Contains("Sound 'join'", LogLevel.Warning));
        Assert.True(e.Log.Contains("Music 'club'", LogLevel.Warning));
        // The intact file must cause no warning, or the checks above would also pass if warnings
        // were logged for all sounds.
        Assert.False(e.Log.Contains("Sound 'start'", LogLevel.Warning));

        foreach (string cue in new[] { "cut", "pickup", "join", "start" }) e.Audio.Play(cue);
        e.Audio.PlayMusic("club");
        host.RunFrames(10);
        // A working track follows the missing one, to show that the failed start does not block
        // the next.
        e.Audio.PlayMusic("city");
        host.RunSeconds(2);
        Assert.Equal(["start"], device.Played.Select(s => s.Cue));
        Assert.Equal(1, e.Audio.AskedFor("cut"));
        Assert.True(device.Audible("city"));
        // The missing track is listed too: this list records what was asked to start, not what
        // could be heard.
        Assert.Equal(["club", "city"], e.Audio.MusicStarted);
        Assert.Equal(0, e.ExceptionCount);
    }
}
