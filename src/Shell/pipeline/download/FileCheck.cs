using System.Security.Cryptography;
using System.Text;

namespace Pelagix;

/// <summary>MD5 checks of slices of a buffer; hashes render as 32 upper-case hexadecimal digits.</summary>
public static class FileCheck
{
    /// <summary>True when the MD5 of <c>buffer[offset .. offset+count)</c> equals <paramref name="md5"/>, ignoring case.</summary>
    public static bool CheckByMD5(byte[] buffer, int offset, int count, string md5)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (offset < 0 || count < 0 || offset > buffer.Length - count)
        {
            return false;
        }
        return string.Equals(Convert.ToHexString(MD5.HashData(buffer.AsSpan(offset, count))), md5, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Appends the hex MD5 of the slice to <paramref name="sb"/>.</summary>
    public static void CheckByMD5(byte[] buffer, int offset, int count, StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        sb.Append(Convert.ToHexString(MD5.HashData(buffer.AsSpan(offset, count))));
    }
}
