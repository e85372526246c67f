namespace Flagfall.Engine;

/// <summary>Severity of a debug-log line.</summary>
public enum LogSeverity { Info, Warning, Error }
