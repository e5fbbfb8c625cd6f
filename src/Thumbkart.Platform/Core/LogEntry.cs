namespace Thumbkart.Platform;

/// <summary>One line of the debug and error log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);
