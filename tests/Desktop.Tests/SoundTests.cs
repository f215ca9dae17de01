using TressRun.Platform;

namespace TressRun.Desktop.Tests;

/// <summary>A window run opens the sound or, on a machine without any, says so once and plays on silent.</summary>
public class SoundTests
{
    [WindowFact]
    public void A_window_run_loads_every_sound_or_warns_once_that_there_is_no_audio_device_and_runs_on()
    {
        Engine? engine = null;
        int asked = 0, exceptions = -1;
        int exit = WindowRun.Run(TressRun.Scenes.DemoScene.Build, 8, [], (e, frame) =>
        {
            if (frame == 0) e.Audio.PlayMusic("city");
            if (frame == 4) e.Audio.PlayMusic("menu");
            e.Audio.PlayClimb("pickup");
            e.Audio.Play("button");
            asked = e.Audio.AskedFor("pickup");
            exceptions = e.ExceptionCount;
            engine = e;
        });
        // The sound loads beside the first frames; a run that ends before it is ready loads it at its end.
        List<LogEntry> log = engine!.Log.Captured();
        Assert.Equal(0, exit);
        Assert.Equal(8, asked);
        Assert.Equal(0, exceptions);
        List<string> sound = log.Where(l => l.Message.Contains("audio device") || l.Message.StartsWith("Sound", StringComparison.Ordinal) || l.Message.StartsWith("Music", StringComparison.Ordinal))
            .Select(l => $"{l.Level}: {l.Message}").ToList();
        // Either one warning and silence, or the full set loaded; never a warning per file or per cue.
        Assert.Single(sound);
        int n = AudioCues.Effects.Length;
        Assert.Matches($"^(Warning: No audio device.*|Info: Sound: {n} of {n} effects and 4 of 4 music loops loaded.)$", sound[0]);
    }
}
