namespace TressRun.Platform.StandIns;

/// <summary>The ad SDK key's form: 86 characters of the URL-safe Base64 alphabet. The key itself is never logged.</summary>
public static class SdkKey
{
    public const int Length = 86;

    public static bool IsValid(string? key)
    {
        if (key == null || key.Length != Length) return false;
        foreach (char c in key)
            if (!(c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_')) return false;
        return true;
    }
}
