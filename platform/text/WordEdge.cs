namespace Rollway.Platform.Text;

/// <summary>What stands before a cluster inside a run of a script written without spaces, as its dictionary found it.</summary>
internal enum WordEdge : byte
{
    /// <summary>Nothing found: the ordinary break rules decide.</summary>
    None,
    /// <summary>A word begins here: a line may break before it.</summary>
    Word,
    /// <summary>A smaller word inside a longer one begins here: where a word too wide for the line is cut.</summary>
    Part,
}
