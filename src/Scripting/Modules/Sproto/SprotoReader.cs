using System.Buffers.Binary;
using Scripting.Binding;

namespace Scripting.Modules.Sproto;

/// <summary>
/// Walks one encoded sproto struct: the 16-bit field count, the 16-bit field entries (a small value,
/// a skip of tags, or zero for a value in the data part) and the data parts (a 32-bit length and the
/// bytes). Every length is checked against the bytes that are left.
/// </summary>
internal ref struct SprotoReader
{
    private readonly ReadOnlySpan<byte> _data;
    private readonly int _count;
    private int _entry;
    private int _dataPos;
    private int _tag;

    public SprotoReader(ReadOnlySpan<byte> data, string what)
    {
        _data = data;
        What = what;
        if (data.Length < 2)
        {
            throw Fail("truncated header");
        }
        _count = BinaryPrimitives.ReadUInt16LittleEndian(data);
        _dataPos = 2 + 2 * _count;
        if (_dataPos > data.Length)
        {
            throw Fail($"{_count} field entries run past the end ({data.Length} bytes)");
        }
        _tag = -1;
    }

    public string What { get; }

    /// <summary>The bytes the struct used (valid after the last field was read).</summary>
    public readonly int Size => _dataPos;

    public int Tag;

    /// <summary>The inline value of the field, or -1 when it is in the data part.</summary>
    public int Value;

    public ReadOnlySpan<byte> Data;

    public bool Next()
    {
        while (_entry < _count)
        {
            int v = BinaryPrimitives.ReadUInt16LittleEndian(_data[(2 + 2 * _entry)..]);
            _entry++;
            if ((v & 1) != 0)
            {
                _tag += (v + 1) / 2;
                continue;
            }
            _tag++;
            Tag = _tag;
            if (v != 0)
            {
                Value = v / 2 - 1;
                Data = default;
                return true;
            }
            Value = -1;
            if (_data.Length - _dataPos < 4)
            {
                throw Fail($"the data of tag {Tag} is truncated");
            }
            uint len = BinaryPrimitives.ReadUInt32LittleEndian(_data[_dataPos..]);
            if (len > (uint)(_data.Length - _dataPos - 4))
            {
                throw Fail($"the data of tag {Tag} declares {len} bytes at byte {_dataPos}, {_data.Length - _dataPos - 4} are left");
            }
            Data = _data.Slice(_dataPos + 4, (int)len);
            _dataPos += 4 + (int)len;
            return true;
        }
        return false;
    }

    public readonly LuaBindingException Fail(string message) => new($"{What}: {message}");

    /// <summary>The integer of the current field (inline, or 4 or 8 bytes of data).</summary>
    public readonly long Integer()
    {
        if (Value >= 0)
        {
            return Value;
        }
        return Data.Length switch
        {
            4 => BinaryPrimitives.ReadInt32LittleEndian(Data),
            8 => BinaryPrimitives.ReadInt64LittleEndian(Data),
            _ => throw Fail($"an integer of tag {Tag} has {Data.Length} bytes"),
        };
    }
}
