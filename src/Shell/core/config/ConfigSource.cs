namespace Kelvane;

/// <summary>Whether "config.txt" sets a key, and whether it must.</summary>
public enum ConfigSource
{
    /// <summary>Not read from "config.txt" (set by scripts or the update server's reply).</summary>
    None,

    /// <summary>"config.txt" must have it.</summary>
    Required,

    /// <summary>Taken from "config.txt" when present.</summary>
    Optional,
}
