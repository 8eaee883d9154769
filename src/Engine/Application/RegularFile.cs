using System.Runtime.InteropServices;

namespace Engine.Application;

/// <summary>
/// Tells regular files from the other things a name can stand for (named pipes, devices, sockets):
/// reading one of those can block for ever or never end.
/// </summary>
public static partial class RegularFile
{
    private const int AtCurrentFolder = -100;
    private const uint TypeMask = 0x0001;
    private const ushort KindBits = 0xF000;
    private const ushort RegularKind = 0x8000;

    /// <summary>True when the path (links followed) is an existing regular file.</summary>
    public static bool Is(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        if (!OperatingSystem.IsLinux())
        {
            // no named pipes or devices among the files of the other desktop systems' folders
            return true;
        }
        try
        {
            // the kernel's extended status record has one layout on every architecture
            Span<byte> status = stackalloc byte[256];
            if (StatusOf(AtCurrentFolder, Path.GetFullPath(path), 0, TypeMask, ref MemoryMarshal.GetReference(status)) != 0)
            {
                return false;
            }
            ushort mode = BitConverter.ToUInt16(status[28..30]);
            return (mode & KindBits) == RegularKind;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
        catch (DllNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatusOf(int folder, string path, int flags, uint mask, ref byte status);
}
