namespace Rollway.Platform.Storage;

/// <summary>
/// Where a path really leads, with every link on the way followed and every ".." taken after the link before
/// it, as the system itself walks a path: so that a file named on the command line can be told apart from the
/// files of the data folder however it is spelled.
/// </summary>
public static class ResolvedPaths
{
    /// <summary>More links than this on one path go round in a circle; the system gives up there too.</summary>
    private const int MaxLinks = 40;

    /// <summary>The absolute path <paramref name="path"/> leads to; the parts that do not exist yet are taken as written.</summary>
    public static string Resolve(string path)
    {
        if (!Path.IsPathRooted(path)) path = Path.Combine(Environment.CurrentDirectory, path);
        int links = 0;
        while (true)
        {
            if (Walk(path, ref links) is not { } relinked) return Trim(path);
            path = relinked;
        }
    }

    /// <summary>Whether <paramref name="path"/> leads to <paramref name="folder"/> or to anything inside it, both resolved.</summary>
    public static bool IsWithin(string path, string folder)
    {
        var place = Resolve(path);
        var root = Resolve(folder);
        var comparison = SystemFiles.Current.NameComparison;
        if (string.Equals(place, root, comparison)) return true;
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return place.StartsWith(prefix, comparison);
    }

    /// <summary>
    /// Walks the rooted <paramref name="path"/> part by part: null when it holds no link and no ".." (it is then
    /// resolved as it stands), else the same place spelled with the first link replaced by its target or the
    /// first ".." taken, to walk again.
    /// </summary>
    private static string? Walk(string path, ref int links)
    {
        var root = Path.GetPathRoot(path)!;
        var parts = path[root.Length..].Split(['/', Path.DirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        var current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == ".") continue;
            if (part == "..")
            {
                // Above the root is the root.
                var parent = Path.GetDirectoryName(Trim(current)) ?? root;
                return Join(parent, parts, i + 1);
            }
            var next = Path.Join(current, part);
            if (LinkTarget(next) is { } target && links++ < MaxLinks)
            {
                var leadsTo = Path.IsPathRooted(target) ? target : Path.Join(current, target);
                return Join(leadsTo, parts, i + 1);
            }
            current = next;
        }
        return null;
    }

    private static string Join(string start, string[] parts, int from)
    {
        var joined = start;
        for (int i = from; i < parts.Length; i++) joined = Path.Join(joined, parts[i]);
        return joined;
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not there, or not to be looked into: taken as written.
            return null;
        }
    }

    private static string Trim(string path)
    {
        var root = Path.GetPathRoot(path) ?? "";
        return path.Length > root.Length ? Path.TrimEndingDirectorySeparator(path) : path;
    }
}
