namespace Engine.Assets;

/// <summary>A TrueType font file; the presentation backend rasterises glyphs from it on demand.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string name, byte[] data)
    {
        Name = name;
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public byte[] Data { get; }
}
