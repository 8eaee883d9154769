using System.Security.Cryptography;
using Engine.Core;
using Kelvane;

namespace Shell.Security;

/// <summary>
/// The connection cipher of one run: the DES key its key exchange agreed (one transform per direction, reused for
/// every payload), the exponent the sound exchange keeps between its two steps and the client value of the last
/// exchange. Two runs in one process (two clients, two tests at once) each keep their own; code outside any run
/// shares one.
/// </summary>
internal sealed class ConnectionCipher
{
    private readonly object _gate = new();
    private readonly object _exchangeGate = new();
    private byte[]? _exponent;
    private DES? _provider;
    private ICryptoTransform? _encryptor;
    private ICryptoTransform? _decryptor;
    private volatile byte[]? _clientValue;

    public static ConnectionCipher For(Runtime? runtime) => RunState.For(runtime, static _ => new ConnectionCipher());

    /// <summary>The cipher of the calling flow's run.</summary>
    public static ConnectionCipher Current => For(Runtime.Current);

    /// <summary>G^x mod P of the last exchange (8 little-endian bytes), or none.</summary>
    public byte[]? ClientValue
    {
        get => _clientValue;
        set => _clientValue = value;
    }

    public bool HasKey
    {
        get
        {
            lock (_gate)
            {
                return _provider is not null;
            }
        }
    }

    /// <summary>Keeps <paramref name="exponent"/> (none drops it); the one kept before is zeroed.</summary>
    public void KeepExponent(byte[]? exponent)
    {
        lock (_exchangeGate)
        {
            if (_exponent is not null)
            {
                CryptographicOperations.ZeroMemory(_exponent);
            }
            _exponent = exponent;
        }
    }

    /// <summary>A copy of the kept exponent (the caller zeroes it), or none.</summary>
    public byte[]? CopyExponent()
    {
        lock (_exchangeGate)
        {
            return _exponent is null ? null : (byte[])_exponent.Clone();
        }
    }

    /// <summary>Installs DES, ECB, PKCS#7 under the 8-byte <paramref name="key"/>.</summary>
    public void Install(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var des = DES.Create();
        try
        {
            des.Key = key;
        }
        catch
        {
            des.Dispose();
            throw;
        }
        DES? old;
        lock (_gate)
        {
            old = _provider;
            _encryptor?.Dispose();
            _decryptor?.Dispose();
            _provider = des;
            des.Mode = CipherMode.ECB;
            des.Padding = PaddingMode.PKCS7;
            _encryptor = des.CreateEncryptor();
            _decryptor = des.CreateDecryptor();
        }
        old?.Dispose();
    }

    public void Clear()
    {
        DES? old;
        lock (_gate)
        {
            old = _provider;
            _provider = null;
            _encryptor?.Dispose();
            _decryptor?.Dispose();
            _encryptor = null;
            _decryptor = null;
        }
        old?.Dispose();
    }

    /// <summary>The outgoing frame transform of this run.</summary>
    public byte[] Encrypt(byte[] data) => Transform(data, encrypt: true);

    /// <summary>The incoming frame transform of this run.</summary>
    public byte[] Decrypt(byte[] data) => Transform(data, encrypt: false);

    private byte[] Transform(byte[] data, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(data);
        // the send and receive threads share the one cipher object; the lock also keeps
        // Install from disposing it under a running transform
        lock (_gate)
        {
            var transform = (encrypt ? _encryptor : _decryptor) ?? throw new InvalidOperationException("no connection cipher: SetDesKey was not called");
            try
            {
                // a final block resets the transform, so the next payload starts fresh
                return transform.TransformFinalBlock(data, 0, data.Length);
            }
            catch
            {
                // a payload that failed (bad length or padding) may leave state behind: start this direction anew
                transform.Dispose();
                if (encrypt)
                {
                    _encryptor = _provider!.CreateEncryptor();
                }
                else
                {
                    _decryptor = _provider!.CreateDecryptor();
                }
                throw;
            }
        }
    }
}
