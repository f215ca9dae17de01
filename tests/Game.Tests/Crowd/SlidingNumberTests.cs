/*
 * Checks a counter that slides its shown number toward a target over time and writes it as a short
 * text. SetNumber puts a value there at once, AddToNumber starts a slide, and the host's frames
 * carry it on. The tests call SetNumber(0) first so that each slide has a known start.
 */
using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Game.Tests.Crowd;

public sealed class SlidingNumberTests
{
    /// <summary>
    /// Below ten the value is multiplied by 1000 and cut, not rounded: 9.9995 gives 9999K. From ten
    /// on it is divided by ten and shown with two decimals.
    /// </summary>
    [Theory]
    [InlineData(9.9995f, "9999K")]
    [InlineData(10f, "1.00M")]
    [InlineData(12f, "1.20M")]
    [InlineData(3.6f, "3600K")]
    [InlineData(0.5f, "500K")]
    public void The_sliding_text_shows_thousands_below_ten_and_millions_from_ten(float value, string expected)
        => Assert.Equal(expected, SlidingNumber.Format(value));

    static SlidingNumber Counter()
    {
        var go = new GameObject("Counter");
        var number = go.AddComponent<SlidingNumber>();
        number.myText = go.AddComponent<Text>();
        return number;
    }

    [Fact]
    public void A_slide_to_twelve_passes_through_thousands_and_ends_at_millions_in_two_thirds_of_a_second()
    {
        using var host = new HeadlessHost();
        SlidingNumber hearts = Counter();
        hearts.SetNumber(0);
        hearts.AddToNumber(12);
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            seen.Add(hearts.myText!.Value);
        }
        Assert.Contains(seen, s => s.EndsWith('K'));
        Assert.Equal("1.20M", seen[^1]);
        int arrived = seen.IndexOf("1.20M");
        // At 60 frames a second the slide takes 40 frames, so the text should first appear at
        // index 39; the range leaves room for rounding.
        Assert.InRange(arrived, 38, 41); // 1 / 1.5 s of 1/60 s frames
    }

    [Fact]
    public void SetNumber_shows_the_value_plain_and_stops_the_slide()
    {
        using var host = new HeadlessHost();
        SlidingNumber n = Counter();
        n.SetNumber(0);
        n.AddToNumber(5);
        host.RunFrames(10);
        n.SetNumber(7);
        // A slide to the same value would end as "7000K", so the plain text also tells which path
        // wrote it.
        Assert.Equal("7", n.myText!.Value);
        // Sixty frames are longer than a full slide, so one left running would have changed the
        // text by now.
        host.RunFrames(60);
        Assert.Equal("7", n.myText.Value);
    }

    [Fact]
    public void AddToNumber_during_a_slide_restarts_from_the_value_shown()
    {
        using var host = new HeadlessHost();
        SlidingNumber n = Counter();
        n.SetNumber(0);
        n.AddToNumber(6);
        host.RunFrames(20);
        float shown = n.CurrentNumber;
        // Twenty of the slide's 40 frames have passed, which puts the value near 6 × 20 / 40 = 3.
        Assert.InRange(shown, 2f, 4f);
        n.AddToNumber(-6);
        host.RunFrames(1);
        // Sliding down from the shown value toward 0 at the rate of the new slide's span.
        Assert.True(n.CurrentNumber < shown);
        host.RunFrames(60);
        // The end is 0 and not 3 - 6 = -3: the value shown is where the new slide starts, not what
        // the amount is added to.
        Assert.Equal(0f, n.CurrentNumber);
        Assert.Equal("0K", n.myText!.Value);
    }
}
