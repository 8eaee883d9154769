/*
 * Serves a container that starts at a fixed offset inside a file. The constructor opens the handle
 * and measures Available once; Read then turns container offsets into file positions, and Dispose
 * closes the handle.
 */
using Microsoft.Win32.SafeHandles;

namespace Engine.Assets;

/// <summary>A container inside a file, from a byte offset to the end; payloads are read when an asset is loaded.</summary>
internal sealed class FileContainerSource : ContainerSource
{
    private readonly SafeFileHandle _handle;
    private readonly long _offset;

    public FileContainerSource(string path, long offset)
        : base(path)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        // Others may read, rename or delete the file while it is open, but not open it for
        // writing.
        _handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        _offset = offset;
        try
        {
            Available = RandomAccess.GetLength(_handle) - offset;
        }
        catch
        {
            // A constructor that throws leaves the caller nothing to dispose, so the handle must
            // be closed here.
            _handle.Dispose();
            throw;
        }
    }

    public override long Available { get; }

    public override void Read(long offset, Span<byte> dest)
    {
        int done = 0;
        while (done < dest.Length)
        {
            // One read may return fewer bytes than asked, hence the loop; zero means the end of
            // the file was reached before dest was full.
            int n = RandomAccess.Read(_handle, dest[done..], _offset + offset + done);
            if (n <= 0)
            {
                throw new AssetBundleFormatException(Name, "truncated: the file became shorter while it was open");
            }
            done += n;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _handle.Dispose();
        }
        base.Dispose(disposing);
    }
}
