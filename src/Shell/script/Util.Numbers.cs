using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Logging;

namespace Kelvane;

public static partial class Util
{
    public const string UrlPattern = @"(http://)?([\w-]+\.)+[\w-]+(/[\w- ./?%&=]*)?";

    // ------------------------------------------------------------------ time

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, rounded to the nearest millisecond (ties to even).</summary>
    public static long GetTime() => (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds, MidpointRounding.ToEven);

    /// <summary><see cref="GetTime"/> as decimal text.</summary>
    public static string GetTimeString() => GetTime().ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole seconds from 1970-01-01 00:00 (as a time of the device's time zone) to <paramref name="dateTime"/>.</summary>
    public static int Time2Stamp(DateTime dateTime)
    {
        DateTime start = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local);
        return (int)(dateTime - start).TotalSeconds;
    }

    /// <summary>
    /// <see cref="Time2Stamp(DateTime)"/> of a local date and time given as a script table with the fields of
    /// <c>os.date("*t")</c>: <c>year</c>, <c>month</c>, <c>day</c> (required), <c>hour</c>, <c>min</c>, <c>sec</c>
    /// (default 0). A missing or out-of-range field is an error naming it.
    /// </summary>
    public static int Time2Stamp(Scripting.LuaTable date)
    {
        ArgumentNullException.ThrowIfNull(date);
        int Field(string name, int? fallback)
        {
            object? v = date[name];
            if (v is null && fallback is { } f)
            {
                return f;
            }
            return v switch
            {
                long n when n is >= int.MinValue and <= int.MaxValue => (int)n,
                double d when d == Math.Floor(d) && Math.Abs(d) < int.MaxValue => (int)d,
                _ => throw new ArgumentException("Time2Stamp: the field \"" + name + "\" must be a whole number", nameof(date)),
            };
        }
        try
        {
            var local = new DateTime(Field("year", null), Field("month", null), Field("day", null), Field("hour", 0), Field("min", 0), Field("sec", 0), DateTimeKind.Local);
            return Time2Stamp(local);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new ArgumentException("Time2Stamp: the table is not a valid date and time", nameof(date));
        }
    }

    /// <summary>
    /// <see cref="Time2Stamp(DateTime)"/> of a local date and time written as "yyyy-MM-dd HH:mm:ss" (or "yyyy-MM-dd").
    /// </summary>
    public static int Time2Stamp(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!DateTime.TryParseExact(text.Trim(), ["yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd", "yyyy/MM/dd HH:mm:ss", "yyyy/MM/dd"],
                CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var local))
        {
            throw new ArgumentException("Time2Stamp: \"" + text + "\" is not a date like 2024-03-05 14:07:09", nameof(text));
        }
        return Time2Stamp(DateTime.SpecifyKind(local, DateTimeKind.Local));
    }

    // ------------------------------------------------------------------ numbers

    /// <summary>General conversion of a number or numeric text to int32.</summary>
    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>General conversion of a number or numeric text to int64.</summary>
    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>Conversion to float, rounded to 2 decimals (ties to even).</summary>
    public static float Float(object o) => (float)Math.Round(Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    /// <summary>A random integer in [min, max).</summary>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A random float in [min, max].</summary>
    public static float Random(float min, float max)
    {
        double unit = System.Random.Shared.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * unit);
    }

    /// <summary><paramref name="length"/> characters drawn uniformly from <see cref="constant"/>.</summary>
    public static string GetVKey(int length)
    {
        if (length <= 0)
        {
            return string.Empty;
        }
        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            chars[i] = constant[System.Random.Shared.Next(constant.Length)];
        }
        return new string(chars);
    }

    /// <summary>The text after the last "_" (the whole text when there is none).</summary>
    public static string Uid(string uid)
    {
        int at = uid.LastIndexOf('_');
        return at < 0 ? uid : uid[(at + 1)..];
    }

    /// <summary>The four bytes of the value, least significant first, as decimal numbers joined by ".".</summary>
    public static string IP2String(int ip)
    {
        uint v = unchecked((uint)ip);
        return string.Create(CultureInfo.InvariantCulture, $"{v & 0xFF}.{(v >> 8) & 0xFF}.{(v >> 16) & 0xFF}.{v >> 24}");
    }

    /// <summary>
    /// Writes the value little-endian at <paramref name="dataIndex"/>; false (and the array untouched) when
    /// the array is shorter than 4 bytes or the 4 bytes do not fit at that index.
    /// </summary>
    public static bool Int32ToBytes(int value, byte[] data, int dataIndex = 0)
    {
        if (data is null || data.Length < 4 || dataIndex < 0 || dataIndex > data.Length - 4)
        {
            return false;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(dataIndex, 4), value);
        return true;
    }

    /// <summary>
    /// Decimal text with "," every three digits left of the decimal point (never before the first
    /// character) and the fraction cut to at most 3 digits, without rounding.
    /// </summary>
    public static string FormatString(string _str)
    {
        int point = _str.IndexOf('.');
        string whole = point < 0 ? _str : _str[..point];
        string? fraction = point < 0 ? null : _str[(point + 1)..];
        var sb = new StringBuilder(_str.Length + whole.Length / 3);
        int first = whole.Length % 3;
        if (first == 0)
        {
            first = 3;
        }
        sb.Append(whole, 0, Math.Min(first, whole.Length));
        for (int i = first; i < whole.Length; i += 3)
        {
            sb.Append(',').Append(whole, i, 3);
        }
        if (fraction is not null)
        {
            sb.Append('.').Append(fraction.Length > 3 ? fraction[..3] : fraction);
        }
        return sb.ToString();
    }

    /// <summary><paramref name="size"/> / 1024, truncated.</summary>
    public static int ToByteUnit(long size) => (int)(size / 1024);

    /// <summary><paramref name="size"/> in mebibytes with one decimal, at least "0.1".</summary>
    public static string ToByteUnitFormat(long size)
    {
        double mib = size / 1048576.0;
        if (mib < 0.1)
        {
            mib = 0.1;
        }
        return mib.ToString("f1", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The progress text of a transfer, "{0}M/{1}M" with both sizes through <see cref="ToByteUnitFormat"/>. Below
    /// 1 MiB in all, the megabyte texts would read "0.1M/0.1M" at any point of the transfer, against a percent
    /// that says otherwise: such a transfer is shown in kibibytes with one decimal ("{0}K/{1}K", at least "0.1"),
    /// so the bytes agree with the percent beside them on small updates as on large ones.
    /// </summary>
    public static string ToByteProgressFormat(long current, long total)
    {
        if (total >= 1048576)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}M/{1}M", ToByteUnitFormat(current), ToByteUnitFormat(total));
        }
        static string Kib(long bytes) => Math.Max(0.1, bytes / 1024.0).ToString("f1", CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}K/{1}K", Kib(current), Kib(total));
    }

    /// <summary>The integer with thousands grouping ("1,234,567").</summary>
    public static string FormatForMoney(long St) => string.Format(CultureInfo.InvariantCulture, "{0:N0}", St);

    /// <summary>The longest text <see cref="CheckIsUrlFormat"/> considers; a longer one is no address.</summary>
    public const int MaxUrlLength = 8192;

    /// <summary>How long a script's pattern may take on one text before the check gives up (false).</summary>
    public static readonly TimeSpan FormatMatchTimeout = TimeSpan.FromSeconds(1);

    /// <summary>
    /// False for missing or blank text; otherwise whether the pattern matches the (untrimmed) text. A
    /// pattern that backtracks without end on the text is stopped after <see cref="FormatMatchTimeout"/>
    /// and counts as no match.
    /// </summary>
    public static bool CheckIsFormat(string strRegex, string? strValue)
    {
        if (string.IsNullOrWhiteSpace(strValue))
        {
            return false;
        }
        try
        {
            return Regex.IsMatch(strValue, strRegex, RegexOptions.None, FormatMatchTimeout);
        }
        catch (RegexMatchTimeoutException)
        {
            Engine.Logging.Log.Warning($"CheckIsFormat: the pattern took longer than {FormatMatchTimeout.TotalSeconds} s on a text of {strValue.Length} characters; no match");
            return false;
        }
    }

    // the address pattern runs on an automaton: time linear in the text, whatever the text (built on the
    // first check, not with the class: every start touches Util, few check an address)
    private static Regex? s_urlRegex;

    private static Regex UrlRegex => s_urlRegex ??= new(UrlPattern, RegexOptions.NonBacktracking);

    /// <summary>Whether the text holds an address of the form of <see cref="UrlPattern"/>; false for texts over <see cref="MaxUrlLength"/>.</summary>
    public static bool CheckIsUrlFormat(string? strValue) =>
        !string.IsNullOrWhiteSpace(strValue) && strValue.Length <= MaxUrlLength && UrlRegex.IsMatch(strValue);

    /// <summary>Logs <paramref name="st"/> followed by the bytes as upper-case hexadecimal pairs.</summary>
    public static void PrintBytes(byte[] bytes, string st) => Engine.Logging.Log.Info(st + Convert.ToHexString(bytes));

    /// <summary>
    /// The counter-clockwise angle in degrees from +x to (to - from) in the x-y plane, minus 360 for the
    /// upper half plane: a value in (-360, 0]; adding 360 to a negative result gives [0, 360).
    /// </summary>
    public static float Angle2D(Vector3 from, Vector3 to)
    {
        double a = Math.Atan2(to.Y - from.Y, to.X - from.X) * (180.0 / Math.PI);
        return (float)(a > 0 ? a - 360.0 : a);
    }
}
