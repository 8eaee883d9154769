/*
 * Returns the decimal text of an index, from an array for 0 to 1023 and from a dictionary filled
 * on demand for the rest, negatives included.
 */
namespace Kelvane;

/// <summary>Decimal names of element indices, made once each so that naming recycled elements allocates nothing.</summary>
internal static class NameCache
{
    private static readonly string[] Small = Enumerable.Range(0, 1024).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private static readonly Dictionary<int, string> Large = new();

    public static string Of(int i)
    {
        if (i >= 0 && i < Small.Length)
        {
            return Small[i];
        }
        // Only the dictionary changes after start-up, so only it needs the lock.
        lock (Large)
        {
            if (!Large.TryGetValue(i, out var s))
            {
                s = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Bounds the memory; once full, unknown indices are formatted anew per call.
                if (Large.Count < 65536)
                {
                    Large[i] = s;
                }
            }
            return s;
        }
    }
}
