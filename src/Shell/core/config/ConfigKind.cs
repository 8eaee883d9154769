namespace Kelvane;

/// <summary>The value kind of a configuration key.</summary>
public enum ConfigKind
{
    /// <summary>A bool; from configuration text it is true exactly when the text is "true".</summary>
    Flag,

    /// <summary>A string (none allowed where the default is none).</summary>
    Text,

    /// <summary>An int.</summary>
    Number,

    /// <summary>A <see cref="DownloadType"/>.</summary>
    Choice,
}
