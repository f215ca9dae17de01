/*
 * Steps a clip's frames on an image: Play loads the delays and rewinds, Update turns unscaled time
 * into a frame index, and Stop only clears the playing flag, leaving the last frame shown.
 */
using TressRun.Platform;

namespace TressRun.Kit.CrossPromo;

/// <summary>Loops a promotional clip on the image of its object by stepping the GIF's frames in real time.</summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? clip;
    public Image? target;
    int frame;
    double frameTime;

    public bool isPlaying { get; private set; }

    public override void Awake() => target ??= GetComponent<Image>();

    public void Play()
    {
        if (clip == null || target == null || !clip.Load(Engine.Resources, Log)) return;
        target.Picture = clip.picture;
        frame = 0;
        frameTime = 0;
        target.Frame = 0;
        isPlaying = true;
    }

    public void Stop() => isPlaying = false;

    public override void Update()
    {
        if (!isPlaying || clip?.FrameSeconds is not float[] delays || target == null) return;
        frameTime += Time.UnscaledDeltaTime;
        // One slow tick can pass several frames: with delays of 0.1, 0.1 and 0.2 s, 0.25 s from
        // frame 0 ends on frame 2 with 0.05 s carried over.
        while (frameTime >= delays[frame])
        {
            frameTime -= delays[frame];
            frame = (frame + 1) % delays.Length;
        }
        target.Frame = frame;
    }
}
