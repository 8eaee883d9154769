using System.Buffers.Binary;
using System.Text;

namespace Kelvane;

/// <summary>
/// The binary version list: an int32 record count, then per record the file name, MD5 and content stamp as
/// length-prefixed UTF-8 strings (the length in 7-bit groups, lowest first), the size as int64, the module
/// bits as int32 and the byte range in the packed file as two uint32, all little-endian. Records keep the
/// writer's order.
/// <para>
/// Reading checks everything a damaged or hostile list can get wrong and says which file and which record is
/// at fault: a truncated record, a count larger than the file can hold, a negative size, a string running past
/// the end, text that is not UTF-8, bytes after the last record, a size that does not agree with the record's
/// byte range (end - start + 1), and a file name that could reach outside the folders it is joined to (see
/// <see cref="CheckFileName"/>).
/// </para>
/// </summary>
public static class VersionList
{
    /// <summary>The fewest bytes a record can take: three empty strings and the fixed fields.</summary>
    public const int MinRecordSize = 3 + 8 + 4 + 4 + 4;

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the records of a list in their order (no run-time fields set).</summary>
    /// <exception cref="VersionListFormatException">The list is damaged; the message names <paramref name="source"/>.</exception>
    public static List<FileEntity> Read(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length == 0)
        {
            throw new VersionListFormatException(source, "the file is empty (a list has at least a 4-byte record count)");
        }
        if (data.Length < 4)
        {
            throw new VersionListFormatException(source, $"the file is {data.Length} bytes long, too short for the record count");
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(data);
        if (count < 0)
        {
            throw new VersionListFormatException(source, $"negative record count {count}");
        }
        if ((long)count * MinRecordSize > data.Length - 4)
        {
            throw new VersionListFormatException(source, $"record count {count} is larger than the file can hold ({data.Length} bytes)");
        }
        var records = new List<FileEntity>(count);
        int pos = 4;
        for (int i = 0; i < count; i++)
        {
            var e = new FileEntity();
            e.fileName = ReadString(data, ref pos, source, i, "fileName");
            e.md5 = ReadString(data, ref pos, source, i, "md5");
            if (data.Length - pos < 8)
            {
                throw Truncated(source, i, "size");
            }
            e.size = BinaryPrimitives.ReadInt64LittleEndian(data[pos..]);
            pos += 8;
            if (e.size < 0)
            {
                throw new VersionListFormatException(source, $"record {i} ({e.fileName}): negative size {e.size}");
            }
            e.check = ReadString(data, ref pos, source, i, "check");
            if (data.Length - pos < 12)
            {
                throw Truncated(source, i, "module and byte range");
            }
            e.module = BinaryPrimitives.ReadInt32LittleEndian(data[pos..]);
            e.startPos = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            e.endPos = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 8)..]);
            pos += 12;
            long span = (long)e.endPos - e.startPos + 1;
            if (e.size != span)
            {
                throw new VersionListFormatException(source, $"record {i} ({Printable(e.fileName)}): size {e.size} does not agree with its byte range {e.startPos}-{e.endPos} ({span} bytes)");
            }
            if (CheckFileName(e.fileName) is { } why)
            {
                throw new VersionListFormatException(source, $"record {i}: file name \"{Printable(e.fileName)}\" rejected: {why}");
            }
            records.Add(e);
        }
        if (pos != data.Length)
        {
            throw new VersionListFormatException(source, $"{data.Length - pos} bytes after the last of {count} records");
        }
        return records;
    }

    /// <summary>Writes records in the given order.</summary>
    public static byte[] Write(IEnumerable<FileEntity> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Strict, leaveOpen: true))
        {
            var list = records as IReadOnlyCollection<FileEntity> ?? records.ToList();
            w.Write(list.Count);
            foreach (var e in list)
            {
                w.Write(e.fileName);
                w.Write(e.md5);
                w.Write(e.size);
                w.Write(e.check);
                w.Write(e.module);
                w.Write(e.startPos);
                w.Write(e.endPos);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Why a file name from a list may not be joined to a local folder, or null when it may: it must be a
    /// relative path of plain segments separated by "/" (no empty, "." or ".." segment), with no backslash,
    /// no colon (drive letters, alternate streams) and no control character such as NUL.
    /// </summary>
    public static string? CheckFileName(string name)
    {
        if (name.Length == 0)
        {
            return "empty name";
        }
        if (name[0] == '/')
        {
            return "absolute path";
        }
        foreach (char c in name)
        {
            if (c < 0x20 || c == 0x7F)
            {
                return c == '\0' ? "contains NUL" : "contains a control character";
            }
            if (c == '\\')
            {
                return "contains a backslash";
            }
            if (c == ':')
            {
                return "contains a colon (drive letter)";
            }
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0)
            {
                return "empty path segment";
            }
            if (segment is "." or "..")
            {
                return "contains \"" + segment + "\"";
            }
        }
        return null;
    }

    private static string ReadString(ReadOnlySpan<byte> data, ref int pos, string source, int record, string field)
    {
        int length = 0;
        int shift = 0;
        while (true)
        {
            if (pos >= data.Length)
            {
                throw Truncated(source, record, field);
            }
            byte b = data[pos++];
            if (shift == 28 && b > 0x07)
            {
                throw new VersionListFormatException(source, $"record {record}: {field}: string length does not fit in 31 bits");
            }
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
            shift += 7;
        }
        if (length > data.Length - pos)
        {
            throw new VersionListFormatException(source, $"record {record}: {field}: string of {length} bytes runs past the end of the file");
        }
        if (length == 0)
        {
            return string.Empty;
        }
        try
        {
            string s = Strict.GetString(data.Slice(pos, length));
            pos += length;
            return s;
        }
        catch (DecoderFallbackException)
        {
            throw new VersionListFormatException(source, $"record {record}: {field} is not valid UTF-8");
        }
    }

    private static VersionListFormatException Truncated(string source, int record, string field) =>
        new(source, $"record {record}: the file ends inside {field} (truncated list)");

    private static string Printable(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            sb.Append(c < 0x20 || c == 0x7F ? $"\\x{(int)c:x2}" : c.ToString());
        }
        return sb.ToString();
    }
}
