namespace Content;

/// <summary>The command line: <c>build &lt;content dir&gt; &lt;output dir&gt; [--builtin &lt;file&gt;]</c>.</summary>
public static class ContentTool
{
    public const string Usage = "usage: Content build <content dir> <output dir> [--builtin <file>]";

    /// <summary>Runs a command; 0 on success, 1 when the build failed, 2 for a bad command line.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (args.Count < 3 || args[0] != "build")
        {
            errors.WriteLine(Usage);
            return 2;
        }
        string? builtin = null;
        for (int i = 3; i < args.Count; i++)
        {
            if (args[i] == "--builtin" && i + 1 < args.Count)
            {
                builtin = args[++i];
            }
            else
            {
                errors.WriteLine($"unknown option {args[i]}");
                errors.WriteLine(Usage);
                return 2;
            }
        }
        try
        {
            new ContentBuilder(output).Build(args[1], args[2], builtin);
            return 0;
        }
        catch (ContentError ex)
        {
            errors.WriteLine($"content: error: {ex.Message}");
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"content: error: {ex.Message}");
            return 1;
        }
    }
}
