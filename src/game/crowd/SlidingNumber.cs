using System.Globalization;
using TressRun.Platform;

namespace TressRun.Game.Crowd;

/// <summary>
/// An end-screen counter that slides to its value: a slide always takes 1 / <see cref="animationTime"/>
/// seconds whatever its size. While sliding it shows thousands ("5000K") below 10 and millions
/// ("1.20M") from 10 up; a value set with <see cref="SetNumber"/> is shown plain.
/// </summary>
public sealed class SlidingNumber : Component
{
    public Text? myText;
    public char c;
    /// <summary>Rate factor of the slide, per second.</summary>
    public float animationTime = 1.5f;

    float desiredNumber;
    float initialNumber;
    float currentNumber;

    public float CurrentNumber => currentNumber;
    /// <summary>True while the counter is still sliding toward its value.</summary>
    public bool IsSliding => currentNumber != desiredNumber;

    /// <summary>Shows <paramref name="value"/> at once and ends any slide.</summary>
    public void SetNumber(int value)
    {
        desiredNumber = initialNumber = currentNumber = value;
        if (myText != null) myText.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Starts a slide by <paramref name="value"/> from the value shown now.</summary>
    public void AddToNumber(float value)
    {
        initialNumber = currentNumber;
        desiredNumber += value;
        if (value > 0f) Audio.Play("counter");
    }

    public override void Update()
    {
        if (currentNumber == desiredNumber) return;
        float dt = Time.DeltaTime;
        if (initialNumber < desiredNumber)
        {
            currentNumber += animationTime * dt * (desiredNumber - initialNumber);
            if (currentNumber >= desiredNumber) currentNumber = desiredNumber;
        }
        else
        {
            currentNumber -= animationTime * dt * (initialNumber - desiredNumber);
            if (currentNumber <= desiredNumber) currentNumber = desiredNumber;
        }
        if (myText != null) myText.Value = Format(currentNumber);
    }

    /// <summary>The sliding text of a value: "9999K" for 9.9995, "1.00M" for 10, "1.20M" for 12.</summary>
    public static string Format(float value)
    {
        if (value >= 10f) return (value / 10f).ToString("F2", CultureInfo.InvariantCulture) + "M";
        return ((int)(value * 1000f)).ToString(CultureInfo.InvariantCulture) + "K";
    }
}
