namespace Content;

/// <summary>What <c>publish</c> was asked to do.</summary>
public sealed class PublishOptions
{
    public required string ContentDir { get; init; }

    public required string UpdateDir { get; init; }

    /// <summary>A folder whose files replace or add to the content folder's (same layout) for this publish.</summary>
    public string? Overlay { get; init; }

    /// <summary>The update folder published before, to report what changed and to carry its version on.</summary>
    public string? Previous { get; init; }

    /// <summary>The application version of the release description; default: the previous one, else the client's built-in version.</summary>
    public string? Version { get; init; }

    /// <summary>The hot-update base URL of the release description; empty lets the serving server fill in its own.</summary>
    public string? Url { get; init; }

    /// <summary>A PEM private key (P-256) to sign the lists with.</summary>
    public string? SignKeyFile { get; init; }

    /// <summary>Where the shipped copies of the lists go; default: "shipped" in the update folder.</summary>
    public string? ShippedDir { get; init; }
}
