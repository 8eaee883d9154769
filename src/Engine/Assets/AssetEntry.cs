namespace Engine.Assets;

/// <summary>One entry of a bundle's table: an asset name, its kind and where its bytes lie in the container.</summary>
public sealed record AssetEntry(string Name, AssetKind Kind, long Offset, long Length, uint Crc);
