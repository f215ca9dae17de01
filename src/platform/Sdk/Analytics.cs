namespace TressRun.Platform;

/// <summary>The analytics SDK's answer to its dependency check; only <see cref="Available"/> lets it run.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>One event parameter: a text or a floating-point number.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public AnalyticsParameter(string name, double number)
    {
        Name = name;
        Number = number;
        IsNumber = true;
    }

    public string Name { get; }
    public string? Text { get; }
    public double Number { get; }
    public bool IsNumber { get; }

    public override string ToString() => IsNumber ? $"{Name}={Number}" : $"{Name}={Text}";
}

/// <summary>The analytics SDK's own predefined event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string EventAppOpen = "app_open";
    public const string EventLevelStart = "level_start";
    public const string EventLevelEnd = "level_end";
    public const string ParameterLevelName = "level_name";
}

/// <summary>
/// The analytics SDK. <see cref="CheckAndFixDependenciesAsync"/> may complete on a worker thread;
/// every other call is made from the main thread.
/// </summary>
public interface IAnalytics
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    /// <summary>The SDK's default app object, once the dependencies are available.</summary>
    object DefaultApp { get; }
    void SetUserId(string userId);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
    void LogEvent(string name, string parameterName, string parameterValue);
    void LogEvent(string name);
}

/// <summary>A social network's app-events SDK: initialized once, then told that the app was activated.</summary>
public interface ISocialAppEvents
{
    bool IsInitialized { get; }
    /// <summary>Starts initialization; <paramref name="onInitComplete"/> runs on the main thread when it has finished (successfully or not).</summary>
    void Init(Action onInitComplete);
    void ActivateApp();
}
