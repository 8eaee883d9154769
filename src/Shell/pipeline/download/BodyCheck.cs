using System.Security.Cryptography;
using Kelvane;

namespace Pelagix.Download;

/// <summary>
/// The MD5 check of an entry's body worked out while the body arrives: the files lie back to back from the
/// body's first byte, each hashed as its bytes come in and compared (ignoring case) once its last byte is in.
/// </summary>
public sealed class BodyCheck
{
    private readonly FileEntity[] _files;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly byte[] _digest = new byte[16];
    private int _file;
    private long _leftInFile;
    private bool _failed;

    internal BodyCheck(FileEntity[] files)
    {
        _files = files;
        _leftInFile = files.Length > 0 ? Size(files[0]) : 0;
    }

    private static long Size(FileEntity f) => (long)f.endPos - f.startPos + 1;

    /// <summary>The next bytes of the body.</summary>
    public void Append(ReadOnlySpan<byte> data)
    {
        while (!data.IsEmpty && !_failed && _file < _files.Length)
        {
            int take = (int)Math.Min(_leftInFile, data.Length);
            if (take > 0)
            {
                _hash.AppendData(data[..take]);
                data = data[take..];
                _leftInFile -= take;
            }
            if (_leftInFile <= 0)
            {
                _hash.GetHashAndReset(_digest);
                if (!Equal(_digest, _files[_file].md5))
                {
                    _failed = true;
                    return;
                }
                _file++;
                _leftInFile = _file < _files.Length ? Size(_files[_file]) : 0;
            }
        }
    }

    /// <summary>Whether every file of the entry arrived with its MD5 (a body shorter than the files fails).</summary>
    public bool Matches() => !_failed && _file == _files.Length;

    private static bool Equal(ReadOnlySpan<byte> digest, string hex)
    {
        if (hex is null || hex.Length != 32)
        {
            return false;
        }
        Span<byte> expected = stackalloc byte[16];
        return Convert.FromHexString(hex, expected, out _, out int written) == System.Buffers.OperationStatus.Done
            && written == 16 && digest.SequenceEqual(expected);
    }
}
