namespace Kelvane;

/// <summary>A version list that cannot be read: truncated, damaged, or naming a file it may not name.</summary>
public sealed class VersionListFormatException : FormatException
{
    public VersionListFormatException(string source, string problem)
        : base($"version list {source}: {problem}")
    {
        Source = source;
        Problem = problem;
    }

    /// <summary>The file or URL the list came from.</summary>
    public new string Source { get; }

    public string Problem { get; }
}
