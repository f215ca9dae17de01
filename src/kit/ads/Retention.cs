using System.Globalization;
using TressRun.Platform;

namespace TressRun.Kit.Ads;

/// <summary>
/// Days since install: the local midnight of the first run is stamped once, and the day is the
/// whole number of days from it to now, truncated toward zero.
/// </summary>
public sealed class Retention
{
    public const string RETENTION_TIMESTAMP = "retentionStamp";
    public int day;

    readonly Preferences prefs;
    readonly Func<DateTime> now;
    readonly DebugLog? log;

    public Retention(Preferences prefs, DebugLog? log = null, Func<DateTime>? now = null)
    {
        this.prefs = prefs;
        this.log = log;
        this.now = now ?? (() => DateTime.Now);
        day = -1;
        StampDayZero();
        UpdateDay();
    }

    public int Day
    {
        get
        {
            if (day >= 0) return day;
            UpdateDay();
            return day;
        }
    }

    public void StampDayZero()
    {
        if (!prefs.HasKey(RETENTION_TIMESTAMP))
            prefs.SetString(RETENTION_TIMESTAMP, EncodeStamp(GetToday(0)));
    }

    public void UpdateDay()
    {
        string text = prefs.GetString(RETENTION_TIMESTAMP, "");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) || !TryDecodeStamp(value, out DateTime stamp))
        {
            // An unreadable stamp would stop every level event; start counting from today instead.
            log?.Warning($"Retention: the stored \"{RETENTION_TIMESTAMP}\" ('{text}') is unreadable; install day reset to today.");
            prefs.SetString(RETENTION_TIMESTAMP, EncodeStamp(GetToday(0)));
            day = 0;
            return;
        }
        day = (int)(now() - stamp).TotalDays;
    }

    /// <summary>Today's local date at <paramref name="hour"/>:00:00.</summary>
    public DateTime GetToday(int hour)
    {
        DateTime n = now();
        return new DateTime(n.Year, n.Month, n.Day, hour, 0, 0, DateTimeKind.Local);
    }

    /// <summary>
    /// The stamp encoding: UTC ticks of the instant, plus 2^62 when negative, with bit 63 set to
    /// mark a local time; as decimal text (a negative number).
    /// </summary>
    public static string EncodeStamp(DateTime local)
        => DateTime.SpecifyKind(local, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture);

    static bool TryDecodeStamp(long value, out DateTime local)
    {
        try
        {
            local = DateTime.FromBinary(value);
            return true;
        }
        catch (ArgumentException)
        {
            local = default;
            return false;
        }
    }
}
