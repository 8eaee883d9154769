/*
 * Packs integers into caller-supplied byte buffers, lowest byte first, and turns text into a
 * lowercase MD5 hex string. The public writers differ only in type, width and start index. They
 * share one private routine, which answers a bad buffer or index with false instead of throwing.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kelvane;

/// <summary>Little-endian writers into byte buffers and an MD5 hex digest.</summary>
public static class GameMath
{
    public static string getMd5Hash(string input)
    {
        // Null is hashed as an empty string, so it does not throw here.
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(input ?? string.Empty));
        var sb = new StringBuilder(32);
        foreach (var b in hash)
        {
            sb.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The bit pattern is kept, so -2 is stored as FE FF FF FF.
    /// </summary>
    public static bool Int32ToBytes(int value, byte[] data) => Write((ulong)(uint)value, 4, data, 0);

    public static bool Int32ToBytes(int value, byte[] data, int dataIndex) => Write((ulong)(uint)value, 4, data, dataIndex);

    public static bool UInt32ToBytes(uint value, byte[] data) => Write(value, 4, data, 0);

    public static bool LongToBytes(long value, byte[] data) => Write((ulong)value, 8, data, 0);

    public static bool LongToBytes(long value, byte[] data, int dataIndex) => Write((ulong)value, 8, data, dataIndex);

    public static bool Short16ToBytes(short value, byte[] data) => Write((ulong)(ushort)value, 2, data, 0);

    public static bool Short16ToBytes(short value, byte[] data, int dataIndex) => Write((ulong)(ushort)value, 2, data, dataIndex);

    public static bool Ushort16ToBytes(ushort value, byte[] data) => Write(value, 2, data, 0);

    public static bool Ushort16ToBytes(ushort value, byte[] data, int dataIndex) => Write(value, 2, data, dataIndex);

    // the length check is on the whole buffer (as callers expect); an index that does not fit is refused too
    private static bool Write(ulong value, int width, byte[] data, int index)
    {
        // Subtracting the width, rather than adding it to index, cannot overflow; a refused call
        // has written nothing.
        if (data is null || data.Length < width || index < 0 || index > data.Length - width)
        {
            return false;
        }
        for (int k = 0; k < width; k++)
        {
            // For 0x1234, k = 1 shifts by 8 and stores 0x12.
            data[index + k] = (byte)(value >> (8 * k));
        }
        return true;
    }
}
