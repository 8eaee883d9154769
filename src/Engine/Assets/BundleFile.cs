namespace Engine.Assets;

/// <summary>
/// The files bundles ship in: a fixed 12-byte prefix that is never interpreted, then the container.
/// Readers load such a file in place at offset <see cref="PrefixLength"/> or drop the prefix from memory.
/// </summary>
public static class BundleFile
{
    public const int PrefixLength = 12;

    /// <summary>The prefix the content build writes. Readers accept any 12 bytes.</summary>
    public static ReadOnlySpan<byte> Prefix => "PelagixBndl1"u8;

    /// <summary>The file bytes for a container: prefix, then container.</summary>
    public static byte[] Prefixed(byte[] container)
    {
        var bytes = new byte[PrefixLength + container.Length];
        Prefix.CopyTo(bytes);
        container.CopyTo(bytes, PrefixLength);
        return bytes;
    }

    /// <summary>Writes a prefixed bundle file so that a reader never sees it half written (temporary file, then rename).</summary>
    public static void Write(string path, byte[] container) => WriteAtomically(path, Prefixed(container));

    /// <summary>Writes a whole file through a temporary file in the same folder, then renames it over the target.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
