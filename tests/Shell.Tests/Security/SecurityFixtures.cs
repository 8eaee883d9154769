namespace Shell.Tests.Security;

/// <summary>
/// Reads the known-answer tables in Fixtures/Security (made by make_fixtures.py there with openssl
/// and Python, never with the code under test): tab-separated fields, '#' lines are comments.
/// </summary>
internal static class SecurityFixtures
{
    private static readonly Lazy<string> Folder = new(FindFolder);

    public static string PathOf(string name) => Path.Combine(Folder.Value, name);

    public static string Text(string name) => File.ReadAllText(PathOf(name)).Trim();

    public static IEnumerable<string[]> Rows(string name) =>
        File.ReadAllLines(PathOf(name))
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .Select(line => line.Split('\t'));

    /// <summary>Rows as theory data, every field a string.</summary>
    public static TheoryData<string, string, string> Rows3(string name)
    {
        var data = new TheoryData<string, string, string>();
        foreach (var row in Rows(name))
        {
            data.Add(row[0], row[1], row[2]);
        }
        return data;
    }

    public static TheoryData<string, string> Rows2(string name)
    {
        var data = new TheoryData<string, string>();
        foreach (var row in Rows(name))
        {
            data.Add(row[0], row[1]);
        }
        return data;
    }

    public static byte[] Hex(string hex) => Convert.FromHexString(hex);

    public static string Utf8(string hex) => System.Text.Encoding.UTF8.GetString(Convert.FromHexString(hex));

    private static string FindFolder()
    {
        // the fixtures stay in the source tree: walk up from the test binaries to the project
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "Fixtures", "Security");
            if (File.Exists(Path.Combine(candidate, "make_fixtures.py")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("Fixtures/Security not found above " + AppContext.BaseDirectory);
    }
}
