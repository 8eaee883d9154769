using System.Runtime.InteropServices;

namespace Kelvane;

/// <summary>
/// A text buffer for numbers shown every frame: its string object is made once and rewritten in place, so
/// <see cref="ToString"/> returns the same object each time and appending allocates nothing.
/// </summary>
public class SpeedString
{
    private readonly char[] intParser = new char[11];
    private readonly string stringBase;
    private readonly int _max;
    private int i;
    private int count;

    public SpeedString(int capacity)
    {
        if (capacity < 1)
        {
            capacity = 1;
        }
        _max = capacity * 2;
        stringBase = new string('\0', _max);
    }

    public int Length => count;

    public int Capacity => _max;

    private Span<char> Buffer => MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(stringBase.AsSpan()), _max);

    /// <summary>The buffer's own string (trailing NULs after the text).</summary>
    public override string ToString() => stringBase;

    /// <summary>Empties the buffer and overwrites it with NULs, so no stale characters show.</summary>
    public void Clear()
    {
        Buffer.Clear();
        count = 0;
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
            if (count >= _max)
            {
                break;
            }
            b[count++] = c;
        }
        return this;
    }

    public SpeedString Append(int value)
    {
        // digits from the back of the scratch array, with the sign in front: -2147483648 needs all eleven
        i = intParser.Length;
        long v = value;
        bool negative = v < 0;
        if (negative)
        {
            v = -v;
        }
        do
        {
            intParser[--i] = (char)('0' + (int)(v % 10));
            v /= 10;
        }
        while (v > 0);
        if (negative)
        {
            intParser[--i] = '-';
        }
        var b = Buffer;
        for (int k = i; k < intParser.Length && count < _max; k++)
        {
            b[count++] = intParser[k];
        }
        return this;
    }
}
