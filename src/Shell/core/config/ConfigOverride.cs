namespace Kelvane;

/// <summary>Whether the encrypted override may change a key after "config.txt" has set it.</summary>
public enum ConfigOverride
{
    /// <summary>"config.txt" (or the built-in default) has the last word.</summary>
    Fixed,

    /// <summary>The encrypted override may replace it.</summary>
    MayOverride,
}
