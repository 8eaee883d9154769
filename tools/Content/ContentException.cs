namespace Content;

/// <summary>A build failure caused by one source file; the tool prints the file and the problem and stops.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string sourceFile, string problem)
        : base($"{sourceFile}: {problem}")
    {
        SourceFile = sourceFile;
        Problem = problem;
    }

    public string SourceFile { get; }

    public string Problem { get; }
}
