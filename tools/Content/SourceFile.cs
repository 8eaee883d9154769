using Engine.Assets;

namespace Content;

/// <summary>One source of the content folder, classified: the asset it becomes and the bundle it goes to.</summary>
/// <param name="Path">Full path of the source file.</param>
/// <param name="RelativePath">Path below its root ("content" or "lua"), with "/" separators, for messages and ordering.</param>
/// <param name="Bundle">The bundle name.</param>
/// <param name="AssetName">The asset name inside the bundle.</param>
/// <param name="Kind">The asset kind.</param>
/// <param name="Format">How to turn the file into the payload.</param>
public sealed record SourceFile(string Path, string RelativePath, string Bundle, string AssetName, AssetKind Kind, SourceFormat Format);
