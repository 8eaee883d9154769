namespace Kelvane;

/// <summary>
/// MD5 texts (of the version lists, of the files on disk, of downloaded bodies) compared one way everywhere:
/// as hexadecimal digits, ignoring letter case, so a list written in upper case converges like any other.
/// </summary>
public static class Md5Text
{
    public static bool Same(string? a, string? b) => a is not null && b is not null && string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
