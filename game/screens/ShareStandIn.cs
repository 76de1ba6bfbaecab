namespace Rollway.Screens;

/// <summary>Until sharing lands: the share and developer-page actions do nothing.</summary>
internal static class ShareStandIn
{
    public static void Share() { }

    public static void More() { }
}
