namespace Thumbkart.Platform;

/// <summary>The engine's debug and error log: kept in memory for tests, echoed to the console when asked.</summary>
public sealed class Log
{
    private readonly List<LogEntry> entries = new();
    private readonly Time? time;

    public Log(Time? time = null)
    {
        this.time = time;
    }

    /// <summary>Every line written so far, oldest first (capped at <see cref="Capacity"/> lines).</summary>
    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Most lines kept in memory; older lines are dropped first.</summary>
    public int Capacity { get; set; } = 10_000;

    /// <summary>Echo lines to standard error (the desktop host turns this on).</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Raised for every line written.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text ?? string.Empty, time?.frameCount ?? 0);
        if (entries.Count >= Capacity && entries.Count > 0) entries.RemoveAt(0);
        entries.Add(entry);
        if (EchoToConsole) Console.Error.WriteLine(level == LogLevel.Info ? entry.Text : $"[{level}] {entry.Text}");
        Written?.Invoke(entry);
    }

    /// <summary>True when a line of the given level with exactly this text was written.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in entries)
        {
            if (e.Text == text && (level is null || e.Level == level)) return true;
        }
        return false;
    }

    /// <summary>Number of lines of the given level.</summary>
    public int Count(LogLevel level)
    {
        var n = 0;
        foreach (var e in entries)
        {
            if (e.Level == level) n++;
        }
        return n;
    }

    public void Clear() => entries.Clear();
}
