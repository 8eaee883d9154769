namespace Engine.Application;

/// <summary>
/// Paths with every symbolic link resolved, the way the file system sees them. Decisions of the kind
/// "is this folder inside that one" or "is this the shipped folder" must compare real paths: two
/// different spellings can name one folder through a link.
/// </summary>
public static class RealPaths
{
    /// <summary>Links followed in one path before it counts as a loop (as the system's own limit).</summary>
    public const int MaxLinks = 40;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    private static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// The absolute path with every link resolved, component by component; components that do not exist
    /// are kept as they stand. A link loop leaves the rest of the path unresolved.
    /// </summary>
    public static string Resolve(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? string.Empty;
        var pending = new Stack<string>();
        Push(pending, full[root.Length..]);
        string current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part is "." or "")
            {
                continue;
            }
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target = LinkTarget(next);
            if (target is null || ++links > MaxLinks)
            {
                current = next;
                continue;
            }
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? root;
                Push(pending, target[current.Length..]);
            }
            else
            {
                Push(pending, target);
            }
        }
        return current;
    }

    /// <summary>True when <paramref name="inner"/> is <paramref name="folder"/> or lies below it, links resolved.</summary>
    public static bool IsSameOrInside(string folder, string inner)
    {
        string f = WithSeparator(Resolve(folder));
        string i = WithSeparator(Resolve(inner));
        return i.StartsWith(f, Comparison);
    }

    /// <summary>True when both paths name the same folder or file, links resolved.</summary>
    public static bool AreSame(string a, string b) =>
        string.Equals(WithSeparator(Resolve(a)), WithSeparator(Resolve(b)), Comparison);

    private static string WithSeparator(string path) =>
        Path.EndsInDirectorySeparator(path) ? path : path + Path.DirectorySeparatorChar;

    private static void Push(Stack<string> pending, string relative)
    {
        string[] parts = relative.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        for (int k = parts.Length - 1; k >= 0; k--)
        {
            pending.Push(parts[k]);
        }
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
