using System.Globalization;

namespace Engine.Logging;

/// <summary>
/// Repeats of the same message in a log: the first is written whole; later ones only count, and a line
/// "(×10) message", "(×100) message", ... is written when the count reaches a power of ten, and the total at
/// the end ("(×87 in all) message"), so an error of a per-frame listener is a handful of lines, not one per
/// frame. Messages are told apart by their text before a "stack traceback:" (message and file:line).
/// </summary>
public sealed class RepeatFilter
{
    private readonly object _gate = new();
    private readonly Dictionary<string, (int Count, int Written)> _seen = new(StringComparer.Ordinal);
    private const int MaxKept = 1000;

    /// <summary>The text to write for this occurrence of <paramref name="message"/>, or none when it only counts.</summary>
    public string? Filter(string message)
    {
        string first = FirstLine(message);
        lock (_gate)
        {
            if (!_seen.TryGetValue(first, out var seen))
            {
                if (_seen.Count >= MaxKept)
                {
                    _seen.Clear();
                }
                _seen[first] = (1, 1);
                return message;
            }
            int count = seen.Count + 1;
            bool milestone = IsPowerOfTen(count);
            _seen[first] = (count, milestone ? count : seen.Written);
            return milestone ? "(×" + count.ToString(CultureInfo.InvariantCulture) + ") " + first : null;
        }
    }

    /// <summary>The totals not written yet ("(×87 in all) message"), and forgets every error; at the end of the log.</summary>
    public IReadOnlyList<string> Totals()
    {
        lock (_gate)
        {
            var lines = _seen.Where(kv => kv.Value.Count > kv.Value.Written)
                .Select(kv => "(×" + kv.Value.Count.ToString(CultureInfo.InvariantCulture) + " in all) " + kv.Key).ToList();
            _seen.Clear();
            return lines;
        }
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0)
        {
            n /= 10;
        }
        return n == 1;
    }

    private static string FirstLine(string text)
    {
        int cut = text.IndexOf("stack traceback:", StringComparison.Ordinal);
        string head = cut >= 0 ? text[..cut] : text;
        return string.Join(" ", head.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0));
    }
}
