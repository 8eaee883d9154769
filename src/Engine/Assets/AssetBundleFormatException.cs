namespace Engine.Assets;

/// <summary>A bundle file or one of its assets is truncated or damaged; the message starts with the file it came from.</summary>
public sealed class AssetBundleFormatException : IOException
{
    public AssetBundleFormatException(string source, string problem)
        : base($"{source}: {problem}")
    {
        File = source;
        Problem = problem;
    }

    /// <summary>The file (or memory label) the bundle was read from.</summary>
    public string File { get; }

    public string Problem { get; }
}
