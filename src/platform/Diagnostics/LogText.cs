namespace TressRun.Platform;

/// <summary>Text from outside (a server, the network stack) made safe for a log line.</summary>
public static class LogText
{
    public const int MaxLength = 200;

    /// <summary>
    /// Printable ASCII only (anything else becomes '?', so the log stays plain text to grep) and at
    /// most <see cref="MaxLength"/> characters, the cut marked with "...".
    /// </summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int n = Math.Min(text.Length, MaxLength);
        bool cut = text.Length > MaxLength;
        if (cut) n = MaxLength - 3;
        return string.Create(n + (cut ? 3 : 0), (text, n), static (span, state) =>
        {
            for (int i = 0; i < state.n; i++)
            {
                char c = state.text[i];
                span[i] = c is >= ' ' and <= '~' ? c : '?';
            }
            if (span.Length > state.n) span[state.n..].Fill('.');
        });
    }
}
