namespace Kelvane;

/// <summary>
/// What a script error shows (the configuration key "ScriptErrorView"): "developer", the error screen and the
/// overlay with tracebacks (the default of the development build), or "player", a plain notice when the start
/// failed and nothing for later errors (the default of a players' build). Any other value is "developer".
/// </summary>
public static class ScriptErrorSettings
{
    public const string Developer = "developer";

    public const string Player = "player";

    private static string s_view = Developer;

    /// <summary>The default a players' build starts with (before "config.txt" is read).</summary>
    public static string BuildDefault { get; set; } = Developer;

    public static string View
    {
        get => s_view;
        set => s_view = value == Player ? Player : Developer;
    }

    public static bool ShowsPlayerNotice => s_view == Player;

    /// <summary>Back to the build's default.</summary>
    public static void Reset() => s_view = BuildDefault;
}
