namespace Rollway.Platform.Core;

/// <summary>
/// One distinct fault: an exception of one type and message from one place (a component and its step, or
/// an engine phase), with how often it happened and the stack of its first occurrence.
/// </summary>
public sealed record LoggedFault(string Where, string Type, string Message, long Count, string? StackTrace);
