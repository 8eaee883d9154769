namespace Content;

/// <summary>What a build produced.</summary>
/// <param name="Bundles">Bundle names written, the manifest bundle included, in write order.</param>
/// <param name="Assets">Number of assets over all bundles.</param>
/// <param name="Bytes">Bytes written over all bundle files.</param>
/// <param name="Skipped">Sources left out, with the reason (a font not found on this machine).</param>
public sealed record BuildSummary(IReadOnlyList<string> Bundles, int Assets, long Bytes, IReadOnlyList<string> Skipped);
