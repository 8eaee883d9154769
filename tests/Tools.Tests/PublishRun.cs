namespace Tools.Tests;

/// <summary>One run of the content tool's command line.</summary>
public sealed record PublishRun(int Code, string Out, string Err)
{
    public static PublishRun Of(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = global::Content.ContentTool.Run(args, o, e);
        return new PublishRun(code, o.ToString(), e.ToString());
    }
}
