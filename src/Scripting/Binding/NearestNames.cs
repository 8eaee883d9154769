namespace Scripting.Binding;

/// <summary>
/// The names nearest to a misspelt one, for "did you mean" hints: the candidates within a small edit
/// distance (letters swapped, missing, extra or changed; case differences count little), best first.
/// </summary>
public static class NearestNames
{
    /// <summary>Up to <paramref name="max"/> candidates near <paramref name="name"/>, nearest first (ties in ordinal order).</summary>
    public static IReadOnlyList<string> Find(string name, IEnumerable<string> candidates, int max = 3)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(candidates);
        // a name differing in case alone is the likeliest slip; otherwise allow about one edit in three letters
        int limit = Math.Max(2, name.Length / 3);
        var scored = new List<(int Score, string Name)>();
        foreach (string c in candidates.Distinct(StringComparer.Ordinal))
        {
            if (c.Length == 0 || c == name)
            {
                continue;
            }
            int score = Score(name, c);
            if (score <= limit * 2)
            {
                scored.Add((score, c));
            }
        }
        if (scored.Count == 0)
        {
            return [];
        }
        // a name that differs in case alone is the answer; otherwise the best and those one edit behind it
        int best = scored.Min(s => s.Score);
        int cut = best == 1 ? 1 : best + 2;
        return scored.Where(s => s.Score <= cut).OrderBy(s => s.Score).ThenBy(s => s.Name, StringComparer.Ordinal).Take(max).Select(s => s.Name).ToList();
    }

    /// <summary>" did you mean 'a' or 'b'?" (with a leading separator), or empty when nothing is near.</summary>
    public static string Hint(string name, IEnumerable<string> candidates)
    {
        var near = Find(name, candidates);
        return near.Count switch
        {
            0 => string.Empty,
            1 => $"; did you mean '{near[0]}'?",
            _ => "; did you mean " + string.Join(", ", near.Take(near.Count - 1).Select(n => $"'{n}'")) + $" or '{near[^1]}'?",
        };
    }

    // twice the edit distance ignoring case; a name that differs in case alone scores 1, nearer than any other
    private static int Score(string a, string b)
    {
        int d = Distance(a.ToLowerInvariant(), b.ToLowerInvariant());
        return d == 0 ? 1 : 2 * d;
    }

    /// <summary>Edit distance with adjacent transpositions (optimal string alignment).</summary>
    public static int Distance(string a, string b)
    {
        int n = a.Length, m = b.Length;
        if (Math.Abs(n - m) > 8)
        {
            return Math.Abs(n - m);
        }
        var d = new int[n + 1, m + 1];
        for (int i = 0; i <= n; i++)
        {
            d[i, 0] = i;
        }
        for (int j = 0; j <= m; j++)
        {
            d[0, j] = j;
        }
        for (int i = 1; i <= n; i++)
        {
            for (int j = 1; j <= m; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                int v = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    v = Math.Min(v, d[i - 2, j - 2] + 1);
                }
                d[i, j] = v;
            }
        }
        return d[n, m];
    }
}
