using System.Text.Json;

namespace Content;

/// <summary>
/// Finds a font on the build machine for a ".font.json" source: <c>{"search": ["/usr/share/fonts/truetype/lxgw-wenkai/*.ttf"]}</c>.
/// Patterns are tried in order; the first file (by name) matching a pattern's last component wins.
/// Fonts are not kept in the repository: the build takes the machine's copy or leaves the font out.
/// </summary>
public static class FontSearch
{
    public static string? Find(JsonElement e)
    {
        if (!e.TryGetProperty("search", out var search) || search.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("a font reference needs \"search\": [path patterns]");
        }
        foreach (var p in search.EnumerateArray())
        {
            string pattern = p.GetString() ?? "";
            string dir = Path.GetDirectoryName(pattern) ?? "";
            string mask = Path.GetFileName(pattern);
            if (dir.Length == 0 || !Directory.Exists(dir))
            {
                continue;
            }
            var hit = Directory.EnumerateFiles(dir, mask).Order(StringComparer.Ordinal).FirstOrDefault();
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }
}
