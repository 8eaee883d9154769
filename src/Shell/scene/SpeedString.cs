using System.Runtime.InteropServices;

namespace Kelvane;

/// <summary>
/// A text buffer for numbers shown every frame: its string object is made once and rewritten in place, so
/// <see cref="ToString"/> returns the same object each time and appending allocates nothing.
/// </summary>
public class SpeedString
{
    private readonly char[] _intParser = new char[11];
    private readonly string _stringBase;
    private readonly int _max;
    private int _i;
    private int _count;

    public SpeedString(int capacity)
    {
        if (capacity < 1)
        {
            capacity = 1;
        }
        _max = capacity * 2;
        _stringBase = new string('\0', _max);
    }

    public int Length => _count;

    public int Capacity => _max;

    private Span<char> Buffer => MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(_stringBase.AsSpan()), _max);

    /// <summary>The buffer's own string (trailing NULs after the text).</summary>
    public override string ToString() => _stringBase;

    /// <summary>Empties the buffer and overwrites it with NULs, so no stale characters show.</summary>
    public void Clear()
    {
        Buffer.Clear();
        _count = 0;
    }

    public SpeedString Append(string? text)
    {
        if (text is null)
        {
            return this;
        }
        var b = Buffer;
        foreach (char c in text)
        {
            if (_count >= _max)
            {
                break;
            }
            b[_count++] = c;
        }
        return this;
    }

    public SpeedString Append(int value)
    {
        // digits from the back of the scratch array, with the sign in front: -2147483648 needs all eleven
        _i = _intParser.Length;
        long v = value;
        bool negative = v < 0;
        if (negative)
        {
            v = -v;
        }
        do
        {
            _intParser[--_i] = (char)('0' + (int)(v % 10));
            v /= 10;
        }
        while (v > 0);
        if (negative)
        {
            _intParser[--_i] = '-';
        }
        var b = Buffer;
        for (int k = _i; k < _intParser.Length && _count < _max; k++)
        {
            b[_count++] = _intParser[k];
        }
        return this;
    }
}
