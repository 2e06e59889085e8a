using System;

namespace Tessarine.Engine;

/// <summary>One line of the <see cref="Log"/>: its level, text, UTC time and the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc, int Frame);
