namespace TressRun.Platform;

/// <summary>
/// One sound effect the game can ask for: its name (also its file, NAME.wav under sounds/), its
/// loudness against the others, the shortest gap between two plays (a cue asked for faster is
/// thinned), how many copies of it may sound at once, and whether it belongs to the interface
/// (interface sounds still play while the game is paused, since the pause menu is clicked then),
/// whether it starts on noise (the mixer fades such a start in over a few ms, or it clicks), and
/// for a cue asked for in bursts, over how many seconds a burst's thinned requests are spread
/// instead of dropped, each at a pitch up to <see cref="Vary"/> semitones off.
/// </summary>
public sealed record AudioCue(string Name, float Volume = 1f, float MinGap = 0.03f, int Voices = 3, bool Interface = false,
    bool NoiseOnset = false, float Spread = 0f, float Vary = 0f);

/// <summary>The game's effect cues and music tracks, and where their files live.</summary>
public static class AudioCues
{
    public const string Folder = "sounds";

    /// <summary>The calm loop of the start and end screens.</summary>
    public const string MenuMusic = "menu";

    // Every file has the same loudness (its loudest 400 ms); the volumes here balance the cues by
    // role: the rewards and the level's turns loudest, the frequent small answers under them, the
    // interface and the bursts softest.
    public static readonly AudioCue[] Effects =
    [
        new("start", 1f),
        new("pickup", 0.9f, MinGap: 0.04f, Voices: 4),
        // The shampoo arch overhead: a whoosh, under the pickups' chimes.
        new("arch", 0.6f, MinGap: 0.3f, Voices: 1, NoiseOnset: true),
        new("join", 0.9f, MinGap: 0.04f, Voices: 4),
        new("cut", 0.9f, MinGap: 0.15f, Voices: 2, NoiseOnset: true),
        new("phone", 0.9f, MinGap: 0.2f, Voices: 2),
        new("gum", 0.9f, MinGap: 0.3f, Voices: 1, NoiseOnset: true),
        new("roll", 0.6f, MinGap: 0.1f, Voices: 2, NoiseOnset: true),
        new("battle", 0.95f, MinGap: 0.3f, Voices: 1, NoiseOnset: true),
        new("battleWin", 1f, MinGap: 0.3f, Voices: 1),
        new("lose", 1f, MinGap: 0.5f, Voices: 1),
        new("finish", 1f, MinGap: 0.3f, Voices: 1, NoiseOnset: true),
        // Up to 60 stickers fly in one frame: a shower of pops over 0.3 s, each a little off in pitch.
        new("sticker", 0.5f, MinGap: 0.035f, Voices: 4, NoiseOnset: true, Spread: 0.3f, Vary: 1f),
        new("counter", 0.55f, MinGap: 0.2f, Voices: 1),
        new("endScreen", 1f, MinGap: 0.5f, Voices: 1),
        new("button", 0.6f, MinGap: 0.05f, Voices: 2, Interface: true),
        new("stack", 1f, MinGap: 0.04f, Voices: 4),
        new("wall", 1f, MinGap: 0.12f, Voices: 2, NoiseOnset: true),
        new("slice", 0.9f, MinGap: 0.05f, Voices: 3, NoiseOnset: true),
    ];

    /// <summary>Loops: the menu and one per theme, played under the run and the finale.</summary>
    public static readonly string[] Music = [MenuMusic, "city", "beach", "club"];

    public static string EffectFile(string cue) => Path.Combine(Folder, cue + ".wav");
    public static string MusicFile(string track) => Path.Combine(Folder, "music_" + track + ".wav");

    public static AudioCue? Find(string name)
    {
        for (int i = 0; i < Effects.Length; i++)
            if (Effects[i].Name == name) return Effects[i];
        return null;
    }

    // A major pentatonic climb: bright at every step and never a sour interval between neighbours.
    static readonly int[] climb = [0, 2, 4, 7, 9, 12];

    /// <summary>Steps of the climb before its top.</summary>
    public static int ClimbSteps => climb.Length;

    /// <summary>
    /// Pitch of step <paramref name="n"/> of a rising run (0 is the cue as recorded): up a major
    /// pentatonic scale to an octave, where it stays (higher gets shrill).
    /// </summary>
    public static float ClimbPitch(int n) => Semitones(climb[Math.Clamp(n, 0, climb.Length - 1)]);

    /// <summary>
    /// A step at the top of the climb, for a run that goes on past it: one of its three highest
    /// notes (<paramref name="pick"/> 0..2), so that it keeps moving instead of hammering one note.
    /// </summary>
    public static float TopPitch(int pick) => Semitones(climb[climb.Length - 3 + Math.Clamp(pick, 0, 2)]);

    public static float Semitones(float semitones) => MathF.Pow(2f, semitones / 12f);
}
