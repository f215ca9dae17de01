namespace TressRun.Platform;

/// <summary>
/// One sound effect the game can ask for: its name (also its file, NAME.wav under sounds/), its
/// loudness against the others, the shortest gap between two plays (a cue asked for faster is
/// thinned), how many copies of it may sound at once, and whether it belongs to the interface
/// (interface sounds still play while the game is paused, since the pause menu is clicked then),
/// and whether it starts on noise (the mixer fades such a start in over a few ms, or it clicks).
/// </summary>
public sealed record AudioCue(string Name, float Volume = 1f, float MinGap = 0.03f, int Voices = 3, bool Interface = false, bool NoiseOnset = false);

/// <summary>The game's effect cues and music tracks, and where their files live.</summary>
public static class AudioCues
{
    public const string Folder = "sounds";

    /// <summary>The calm loop of the start and end screens.</summary>
    public const string MenuMusic = "menu";

    public static readonly AudioCue[] Effects =
    [
        new("start", 0.9f),
        new("pickup", 0.8f, MinGap: 0.04f, Voices: 4),
        new("join", 0.7f, MinGap: 0.04f, Voices: 4),
        new("cut", 0.9f, MinGap: 0.15f, Voices: 2),
        new("phone", 0.9f, MinGap: 0.2f, Voices: 2),
        new("gum", 0.9f, MinGap: 0.3f, Voices: 1),
        new("roll", 0.7f, MinGap: 0.1f, Voices: 2),
        new("battle", 0.9f, MinGap: 0.3f, Voices: 1),
        new("battleWin", 0.9f, MinGap: 0.3f, Voices: 1),
        new("lose", 0.9f, MinGap: 0.5f, Voices: 1),
        new("finish", 0.9f, MinGap: 0.3f, Voices: 1),
        // Up to 60 stickers fly in one frame: one pop, then at most one every 0.08 s.
        new("sticker", 0.55f, MinGap: 0.08f, Voices: 3),
        new("counter", 0.6f, MinGap: 0.2f, Voices: 1),
        new("endScreen", 0.9f, MinGap: 0.5f, Voices: 1),
        new("button", 0.7f, MinGap: 0.05f, Voices: 2, Interface: true),
        new("stack", 0.8f, MinGap: 0.04f, Voices: 4),
        new("wall", 0.9f, MinGap: 0.12f, Voices: 2),
        new("slice", 0.8f, MinGap: 0.05f, Voices: 3),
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
    static readonly int[] climb = [0, 2, 4, 7, 9, 12, 14, 16, 19];

    /// <summary>
    /// Pitch of step <paramref name="n"/> of a rising run (0 is the cue as recorded): up a major
    /// pentatonic scale to an octave and a fifth, where it stays.
    /// </summary>
    public static float ClimbPitch(int n)
    {
        int semitones = climb[Math.Clamp(n, 0, climb.Length - 1)];
        return MathF.Pow(2f, semitones / 12f);
    }
}
