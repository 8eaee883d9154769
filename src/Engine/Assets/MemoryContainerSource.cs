/*
 * Serves a container from a memory block, copying the requested range into the caller's span.
 */
namespace Engine.Assets;

/// <summary>A container held in memory.</summary>
internal sealed class MemoryContainerSource : ContainerSource
{
    private readonly ReadOnlyMemory<byte> _data;

    public MemoryContainerSource(ReadOnlyMemory<byte> data, string name)
        : base(name) => _data = data;

    public override long Available => _data.Length;

    public override void Read(long offset, Span<byte> dest)
    {
        // Subtracting avoids an overflow in offset + length, and a dest longer than the data gives
        // a negative limit that refuses any offset. Passing also proves that offset fits an int.
        if (offset < 0 || offset > _data.Length - dest.Length)
        {
            throw new AssetBundleFormatException(Name, "truncated");
        }
        _data.Span.Slice((int)offset, dest.Length).CopyTo(dest);
    }
}
