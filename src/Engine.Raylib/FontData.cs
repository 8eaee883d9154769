using System.Collections.Concurrent;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Engine.Raylib;

/// <summary>
/// The bytes of one TrueType font and its parsed tables, shared by every face that draws with it. A font
/// file is mapped read-only, never read into memory: only the pages the rasteriser touches become
/// resident. A font that arrives as bytes (from a bundle) is pinned in place, not copied; when it is the
/// same font as a file already open (the content tool packs the system font), the file's data is used.
/// Files stay open for the life of the process.
/// </summary>
internal sealed unsafe class FontData : IDisposable
{
    // one opening per path even when two threads ask at once (a lost race would map the file twice)
    private static readonly ConcurrentDictionary<string, Lazy<FontData?>> Files = new(StringComparer.Ordinal);

    private readonly MemoryMappedFile? _map;
    private readonly MemoryMappedViewAccessor? _view;
    private GCHandle _pin;
    private readonly bool _shared;

    private FontData(byte* data, int length, MemoryMappedFile? map, MemoryMappedViewAccessor? view, GCHandle pin, bool shared)
    {
        Data = data;
        Length = length;
        _map = map;
        _view = view;
        _pin = pin;
        _shared = shared;
    }

    public byte* Data { get; }

    public int Length { get; }

    public StbTrueType.stbtt_fontinfo Info { get; } = new();

    /// <summary>The font in <paramref name="path"/> (mapped once per process), or none when it is missing or no font.</summary>
    public static FontData? FromFile(string path)
        => Files.GetOrAdd(Path.GetFullPath(path), static p => new Lazy<FontData?>(() => Open(p))).Value;

    private static FontData? Open(string path)
    {
        MemoryMappedFile? map = null;
        MemoryMappedViewAccessor? view = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < 12 || info.Length > int.MaxValue)
            {
                return null;
            }
            map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = map.CreateViewAccessor(0, info.Length, MemoryMappedFileAccess.Read);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            p += view.PointerOffset;
            var font = new FontData(p, (int)info.Length, map, view, default, shared: true);
            if (!font.Parse())
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
                view.Dispose();
                map.Dispose();
                return null;
            }
            return font;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            view?.Dispose();
            map?.Dispose();
            return null;
        }
    }

    /// <summary>A font given as bytes: an open file with the same bytes if there is one, else the bytes pinned.</summary>
    public static FontData? FromBytes(byte[] bytes)
    {
        if (bytes.Length < 12)
        {
            return null;
        }
        foreach (var opened in Files.Values)
        {
            if (opened.IsValueCreated && opened.Value is { } file && file.Length == bytes.Length && new ReadOnlySpan<byte>(file.Data, file.Length).SequenceEqual(bytes))
            {
                return file;
            }
        }
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        var font = new FontData((byte*)pin.AddrOfPinnedObject(), bytes.Length, null, null, pin, shared: false);
        if (!font.Parse())
        {
            font.Dispose();
            return null;
        }
        return font;
    }

    private bool Parse()
    {
        int offset = StbTrueType.stbtt_GetFontOffsetForIndex(Data, 0);
        return offset >= 0 && StbTrueType.stbtt_InitFont(Info, Data, offset) != 0;
    }

    /// <summary>Lets go of pinned bytes; a shared file stays open.</summary>
    public void Dispose()
    {
        if (_shared)
        {
            return;
        }
        if (_pin.IsAllocated)
        {
            _pin.Free();
        }
        _view?.Dispose();
        _map?.Dispose();
    }
}
