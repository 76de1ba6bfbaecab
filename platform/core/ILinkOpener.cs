namespace Rollway.Platform.Core;

/// <summary>The system's web-link opener.</summary>
public interface ILinkOpener
{
    /// <summary>Opens a link that the engine has already checked to be https.</summary>
    void Open(Uri url);
}
