namespace Engine;

/// <summary>How much a log line matters; a sink takes the lines at or above its own level.</summary>
public enum LogLevel
{
    /// <summary>Step-by-step tracing, for finding a fault; kept out of the log file unless asked for.</summary>
    Debug,
    Info,
    Warn,
    Error,
}
