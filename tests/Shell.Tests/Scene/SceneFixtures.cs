/*
 * Finds the Fixtures/Scene folder once and serves expected numbers from curve_values.tsv to the
 * tests. Values looks up one row and parses its numbers, while Arguments lists the arguments
 * recorded for a case and quantity. Both read the same lazily loaded table, whose path depends on
 * the lazily found folder.
 */
using System.Globalization;

namespace Shell.Tests.Scene;

/// <summary>Reads the expected values in Fixtures/Scene (made by make_curve_values.py there, never by the code under test).</summary>
internal static class SceneFixtures
{
    private static readonly Lazy<string> Folder = new(FindFolder);
    /// <summary>
    /// Splitting on tabs keeps empty columns, so a row without an argument still has its values in
    /// column 3.
    /// </summary>
    private static readonly Lazy<string[][]> CurveRows = new(() => File.ReadAllLines(Path.Combine(Folder.Value, "curve_values.tsv"))
        .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t')).ToArray());

    public static string PathOf(string name) => Path.Combine(Folder.Value, name);

    /// <summary>The values of one row: (case, quantity, argument).</summary>
    public static float[] Values(string @case, string quantity, string argument = "")
    {
        // Single throws when no row or more than one matches, so a missing or doubled fixture row
        // fails the test at once.
        var row = CurveRows.Value.Single(r => r[0] == @case && r[1] == quantity && r[2] == argument);
        return row[3].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => (float)double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }

    public static IEnumerable<string> Arguments(string @case, string quantity) =>
        CurveRows.Value.Where(r => r[0] == @case && r[1] == quantity).Select(r => r[2]);

    /// <summary>
    /// Walks up from the test binaries and takes the nearest Fixtures/Scene that holds the
    /// generator script; a folder with the right name alone is not enough.
    /// </summary>
    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "Fixtures", "Scene");
            if (File.Exists(Path.Combine(candidate, "make_curve_values.py")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("Fixtures/Scene not found above " + AppContext.BaseDirectory);
    }
}
