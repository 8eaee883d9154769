using Scripting.Binding;

namespace Scripting.Modules.Sproto;

/// <summary>
/// The zero-packing of sproto messages. The input is taken in groups of 8 bytes (the last one padded
/// with zeros); a group is written as a bit map of its non-zero bytes (bit i for byte i) followed by
/// those bytes. A group without zeros is written as 0xFF, a count N and then 8 * (N + 1) bytes copied
/// as they are: that group and the N groups after it that hold at most two zeros each.
/// </summary>
internal static class SprotoPacking
{
    public static byte[] Pack(ReadOnlySpan<byte> src)
    {
        int groups = (src.Length + 7) / 8;
        var output = new List<byte>(src.Length + src.Length / 8 + 4);
        Span<byte> g = stackalloc byte[8];
        Span<byte> next = stackalloc byte[8];
        int i = 0;
        while (i < groups)
        {
            Group(src, i, g);
            int nonzero = Count(g);
            if (nonzero == 8)
            {
                // a raw run: this group and the following dense ones
                int run = 1;
                while (i + run < groups && run < 256)
                {
                    Group(src, i + run, next);
                    if (Count(next) < 6)
                    {
                        break;
                    }
                    run++;
                }
                output.Add(0xFF);
                output.Add((byte)(run - 1));
                for (int k = 0; k < run; k++)
                {
                    Group(src, i + k, next);
                    foreach (byte b in next)
                    {
                        output.Add(b);
                    }
                }
                i += run;
                continue;
            }
            byte map = 0;
            for (int k = 0; k < 8; k++)
            {
                if (g[k] != 0)
                {
                    map |= (byte)(1 << k);
                }
            }
            output.Add(map);
            for (int k = 0; k < 8; k++)
            {
                if (g[k] != 0)
                {
                    output.Add(g[k]);
                }
            }
            i++;
        }
        return [.. output];
    }

    public static byte[] Unpack(ReadOnlySpan<byte> src)
    {
        var output = new List<byte>(src.Length * 2);
        int pos = 0;
        while (pos < src.Length)
        {
            byte map = src[pos++];
            if (map == 0xFF)
            {
                if (pos >= src.Length)
                {
                    throw new LuaBindingException("sproto.unpack: a raw run has no count");
                }
                int n = (src[pos++] + 1) * 8;
                if (src.Length - pos < n)
                {
                    throw new LuaBindingException($"sproto.unpack: a raw run of {n} bytes runs past the end ({src.Length - pos} left)");
                }
                for (int k = 0; k < n; k++)
                {
                    output.Add(src[pos + k]);
                }
                pos += n;
                continue;
            }
            for (int k = 0; k < 8; k++)
            {
                if ((map & (1 << k)) == 0)
                {
                    output.Add(0);
                    continue;
                }
                if (pos >= src.Length)
                {
                    throw new LuaBindingException("sproto.unpack: a group is truncated");
                }
                output.Add(src[pos++]);
            }
        }
        return [.. output];
    }

    private static void Group(ReadOnlySpan<byte> src, int index, Span<byte> g)
    {
        g.Clear();
        int start = index * 8;
        src.Slice(start, Math.Min(8, src.Length - start)).CopyTo(g);
    }

    private static int Count(ReadOnlySpan<byte> g)
    {
        int n = 0;
        foreach (byte b in g)
        {
            if (b != 0)
            {
                n++;
            }
        }
        return n;
    }
}
