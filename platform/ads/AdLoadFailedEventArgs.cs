namespace Rollway.Platform.Ads;

/// <summary>Why an ad did not load.</summary>
public sealed class AdLoadFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
