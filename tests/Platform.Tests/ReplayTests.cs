/*
 * Records runs of the engine with made-up input and plays them back, to show that a replay gives
 * the game the same frames. A Watcher component writes down what a game object can see, and its
 * lists from both runs are compared line by line. Start builds the same engine for recording and
 * for playing, on a clock the test moves by hand. Other tests build replay bytes by hand to see
 * bad ones refused, or record to a stream that runs full.
 */
using System.Globalization;
using System.Numerics;

namespace TressRun.Platform.Tests;

public sealed class ReplayTests
{
    /// <summary>Writes down, each frame, what the game can see of input, time, focus and the window.</summary>
    sealed class Watcher : Component
    {
        /// <summary>
        /// One line for each update and one for each change of focus, in the order they came, so
        /// the order of the two is compared as well.
        /// </summary>
        public List<string> seen = new();

        public override void Update()
        {
            var inv = CultureInfo.InvariantCulture;
            // The "R" format writes a float so that it reads back exactly. Equal text therefore
            // means equal values, and a small drift in the replay cannot hide in rounding.
            string events = string.Join(" ", Input.FrameEvents.Select(e => $"{e.Kind}:{e.Key}:{e.Source}:{e.Position.X.ToString("R", inv)},{e.Position.Y.ToString("R", inv)}"));
            seen.Add(string.Create(inv, $"{Time.FrameCount} dt {Time.UnscaledDeltaTime:R} real {Time.RealtimeSinceStartup:R} size {Engine.App.ScreenWidth}x{Engine.App.ScreenHeight} " +
                $"space {Input.GetKey(Key.Space)} pointer {Input.PointerHeld} {Input.PointerPosition} released {Input.PrimaryReleasedThisFrame} [{events}]"));
        }

        public override void OnApplicationFocus(bool hasFocus) => seen.Add($"{Time.FrameCount} focus {hasFocus}");
    }

    /// <summary>
    /// Both runs use the same seed and window size, so any difference between them must come from
    /// the replay. The caller must move the inner clock itself and dispose the engine.
    /// </summary>
    static (Engine Engine, ManualClock Inner, FrameClock Clock, Watcher Watcher) Start(string dataDir, double clockStart)
    {
        var inner = new ManualClock { Now = clockStart };
        var clock = new FrameClock(inner);
        var engine = new Engine(new EngineOptions { DataDir = dataDir, Seed = 3, Clock = clock, Log = new DebugLog { ConsoleLevel = LogLevel.Error } });
        engine.App.ScreenWidth = 540;
        engine.App.ScreenHeight = 960;
        Watcher w = new GameObject("Watcher").AddComponent<Watcher>();
        return (engine, inner, clock, w);
    }

    [Fact]
    public void A_window_like_run_of_uneven_frames_focus_and_resizes_replays_frame_for_frame()
    {
        using var dir = new TempDir();
        // The clock does not start at zero, so the replay matches only if it takes its start from
        // the header.
        var (engine, inner, clock, watcher) = Start(dir.File("rec"), 12.5);
        var stream = new MemoryStream();
        var recorder = new ReplayRecorder(engine, clock, stream, new ReplayHeader { Version = "test", Scene = "none", Clock = clock.Now, Width = 540, Height = 960 });
        var finger = new Vector2(500, 1400);
        for (int i = 0; i < 200; i++)
        {
            // Frames of uneven length; the real clock runs on between frames by a little more.
            float dt = 0.01f + i % 7 * 0.003f;
            // For i = 8 the frame is 0.013 s long but the clock moves 0.0144 s, so frame time and
            // real time drift apart and must both be replayed.
            inner.Advance(dt + i % 3 * 0.0007);
            if (i == 20) engine.Input.FeedKeyDown(Key.Space);
            if (i == 23) engine.Input.FeedKeyUp(Key.Space);
            if (i == 40) engine.Input.FeedPointerDown(finger);
            if (i is > 40 and < 70) engine.Input.FeedPointerMove(finger += new Vector2(i % 2 == 0 ? 7.25f : -3f, 0));
            // A press and release in one frame, and a focus lost with the finger down.
            if (i == 80) engine.Input.FeedPointerUp(finger);
            if (i == 90) { engine.Input.FeedPointerDown(finger); engine.Input.FeedPointerUp(finger); }
            if (i == 100) engine.Input.FeedPointerDown(finger);
            if (i == 120) engine.App.SetFocus(false);
            if (i == 130) engine.App.SetFocus(true);
            if (i == 150) engine.App.ScreenWidth = 700;
            engine.Frame(dt);
        }
        recorder.Finish();
        engine.Dispose();

        ReplayFile file = ReplayFile.Read(stream.ToArray(), "test");
        Assert.Null(file.Stopped);
        Assert.Equal(200, file.FramesToPlay);
        var (again, _, againClock, replayed) = Start(dir.File("play"), file.Header.Clock);
        using var player = new ReplayPlayer(again, againClock, file);
        // NextFrameLength supplies the recorded length of each frame, so this loop needs no clock
        // steps of its own.
        while (!player.Done)
        {
            // The devices go on feeding while the replay plays: none of it reaches the game.
            again.Input.FeedPointerDown(new Vector2(1, 2));
            again.Input.FeedKeyDown(Key.A);
            again.Frame(player.NextFrameLength());
        }
        // This line and the next make sure the recorded run did contain a loss of focus and a
        // resize; otherwise the two lists could agree without testing either.
        Assert.Contains("120 focus False", watcher.seen);
        Assert.Contains(watcher.seen, l => l.Contains("size 700x960", StringComparison.Ordinal));
        Assert.Equal(watcher.seen, replayed.seen);
        again.Dispose();
    }

    [Fact]
    public void The_crash_copy_is_a_whole_replay_up_to_the_frame_under_way()
    {
        using var dir = new TempDir();
        var (engine, inner, clock, _) = Start(dir.File("rec"), 0);
        string recording = dir.File("run.replay");
        // Opened with shared reading, so the file can be read while the recorder still writes to
        // it.
        var stream = new FileStream(recording, FileMode.Create, FileAccess.Write, FileShare.Read);
        using var recorder = new ReplayRecorder(engine, clock, stream, new ReplayHeader { Version = "test", Scene = "none" });
        for (int i = 0; i < 30; i++)
        {
            inner.Advance(1 / 60f);
            if (i == 10) engine.Input.FeedKeyDown(Key.Space);
            engine.Frame(1 / 60f);
        }
        string crash = dir.File("crash.replay");
        recorder.CopyTo(crash);
        ReplayFile copy = ReplayFile.Read(File.ReadAllBytes(crash), "test");
        Assert.Null(copy.Stopped);
        Assert.Equal(30, copy.FramesToPlay);
        // Of the 30 frames only one has an entry, the one with the key press; the copy still
        // counts all 30 as frames to play.
        Assert.Equal(Key.Space, Assert.Single(Assert.Single(copy.Frames).Events).Key);
        // The recording itself goes on and ends whole.
        for (int i = 0; i < 5; i++) { inner.Advance(1 / 60f); engine.Frame(1 / 60f); }
        recorder.Finish();
        Assert.Equal(35, ReplayFile.Read(File.ReadAllBytes(recording), "test").FramesToPlay);
        engine.Dispose();
    }

    /// <summary>A replay made by hand: the header's JSON as given, then the records given (each closed with its checksum).</summary>
    static byte[] Handmade(string header, params byte[][] records)
    {
        // The layout is the eight letters, the format number, the length of the JSON, the JSON and
        // its checksum, then the records. Checksums are worked out from the bytes given, so an
        // altered header still has a correct one and must be refused for its content.
        var b = new List<byte>();
        b.AddRange("TRREPLAY"u8.ToArray());
        b.AddRange(BitConverter.GetBytes(ReplayFormat.FormatNumber));
        byte[] json = System.Text.Encoding.UTF8.GetBytes(header);
        b.AddRange(BitConverter.GetBytes(json.Length));
        b.AddRange(json);
        b.AddRange(BitConverter.GetBytes(ReplayFormat.Crc32(json)));
        foreach (byte[] r in records)
        {
            b.AddRange(r);
            b.AddRange(BitConverter.GetBytes(ReplayFormat.Crc32(r)));
        }
        return [.. b];
    }

    /// <summary>
    /// The end record is a byte 2 and the frame count in groups of seven bits, lowest first, with
    /// the top bit set on all but the last. 600 becomes D8 04: 600 &amp; 127 is 88, plus 128 is D8
    /// in hex, and 600 &gt;&gt; 7 is 4.
    /// </summary>
    static byte[] EndRecord(ulong frames)
    {
        var r = new List<byte> { 2 };
        for (; frames >= 0x80; frames >>= 7) r.Add((byte)(frames | 0x80));
        r.Add((byte)frames);
        return [.. r];
    }

    static string GoodHeader => System.Text.Encoding.UTF8.GetString(new ReplayHeader
    {
        Version = "test",
        Scene = "none",
        Settings = new Dictionary<string, string> { ["audio.master"] = "0.5" },
        Prefs = """{"version":1,"ints":{"stage":3},"strings":{}}""",
    }.ToJson());

    /// <summary>
    /// Each row names a case built by the test below and a piece of the message that must refuse
    /// it, so a refusal for another reason does not pass.
    /// </summary>
    public static TheoryData<string, string> StrangersReplays => new()
    {
        { "a header key twice", "twice" },
        { "a settings key twice", "its settings give 'audio.master' twice" },
        { "preferences with a key twice", "its preferences cannot be read ('stage' twice)" },
        { "2^63-1 frames", "claims 9223372036854775807 frames, over the limit" },
        { "ten hours and a minute", "s of game time, over the limit of 36000 s" },
        { "a 2 GB header", "over the limit of" },
    };

    [Theory]
    [MemberData(nameof(StrangersReplays))]
    public void A_strangers_replay_that_repeats_a_key_or_claims_too_long_a_run_is_refused_before_it_plays(string what, string message)
    {
        string good = GoodHeader;
        byte[] end = EndRecord(600);
        // Ten hours and a minute is 36,060 s, or 2,163,600 frames at 60 a second, just over the
        // limit. The last case keeps the first 10 bytes, then claims a header of 2,147,483,647
        // bytes with only 64 behind it.
        byte[] file = what switch
        {
            "a header key twice" => Handmade(good.Replace("\"seed\":1", "\"seed\":1,\"seed\":2"), end),
            "a settings key twice" => Handmade(good.Replace("\"audio.master\":\"0.5\"", "\"audio.master\":\"0.5\",\"audio.master\":\"1\""), end),
            "preferences with a key twice" => Handmade(good.Replace("{\\u0022stage\\u0022:3}", "{\\u0022stage\\u0022:3,\\u0022stage\\u0022:4}"), end),
            "2^63-1 frames" => Handmade(good, EndRecord(long.MaxValue)),
            "ten hours and a minute" => Handmade(good, EndRecord((10 * 3600 + 60) * 60)),
            _ => [.. Handmade(good, end)[..10], .. BitConverter.GetBytes(int.MaxValue), .. new byte[64]],
        };
        // Replace changes nothing when its text is not found. This catches a case that has
        // silently turned into the good file.
        Assert.NotEqual(Handmade(good, end), file);
        var refused = Assert.Throws<ReplayException>(() => ReplayFile.Read(file, "test"));
        Assert.Contains(message, refused.Message);
        // The good file plays its ten seconds.
        Assert.Equal(600, ReplayFile.Read(Handmade(good, end), "test").FramesToPlay);
    }

    /// <summary>A disk that takes <paramref name="room"/> bytes and then is full.</summary>
    sealed class FullDisk(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit stores none of its bytes; one that fills the room exactly
            // still succeeds. Both overloads are covered, since a writer may use either.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(400)]
    public void A_disk_that_fills_stops_the_recorder_once_and_the_frames_go_on(int room)
    {
        using var dir = new TempDir();
        var (engine, inner, clock, watcher) = Start(dir.File("rec"), 0);
        var recorder = new ReplayRecorder(engine, clock, new FullDisk(room), new ReplayHeader { Version = "test", Scene = "none" });
        var failures = new List<string>();
        // With no room the recorder has already failed in its constructor, before anyone could
        // listen, so no call is expected; Failure still holds the reason. With 400 bytes it fails
        // later and must tell it once.
        recorder.Failed += failures.Add;
        for (int i = 0; i < 300; i++)
        {
            inner.Advance(1 / 60f);
            engine.Input.FeedKeyDown(i % 2 == 0 ? Key.Space : Key.A);
            engine.Frame(1 / 60f);
        }
        // Finishing and disposing a recorder that has already failed must not throw.
        recorder.Finish();
        recorder.Dispose();
        Assert.Equal(300, watcher.seen.Count);
        Assert.Contains("No space left on device", recorder.Failure);
        Assert.True(failures.Count == (room == 0 ? 0 : 1), "the failure was told " + failures.Count + " times");
        // After a failure there is no whole recording to copy, so the caller gets an exception and
        // not a broken file.
        Assert.Throws<IOException>(() => recorder.CopyTo(dir.File("crash.replay")));
        engine.Dispose();
    }
}
