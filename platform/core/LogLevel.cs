/*
 * Grades log lines; EngineLog uses the values 0 to 2 as counter indexes, so order matters.
 */
namespace Rollway.Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
