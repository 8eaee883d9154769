/*
 * Checks the Util helpers that need no shell, scene or script host: text and number formatting,
 * rounding, random draws, angles, hashes, pattern checks and time stamps. The tests call the
 * static methods directly and share no fixture, so their order does not matter. Theories pin
 * boundary inputs to exact results, while random and clock values are checked by range. One test
 * is asynchronous, so that a pattern match that does not end makes it fail instead of blocking the
 * run.
 */
using System.Numerics;
using Kelvane;

namespace Shell.Tests.Script;

public sealed class UtilTextTests
{
    /// <summary>
    /// Digits are grouped in threes leftwards from the dot, with no leading comma at 123456. The
    /// fraction is cut after three digits, not rounded, so 0.1239 gives 0.123. A trailing dot and
    /// an empty text are kept.
    /// </summary>
    [Theory]
    [InlineData("1234567.891234", "1,234,567.891")]
    [InlineData("123456", "123,456")]
    [InlineData("12.5", "12.5")]
    [InlineData("123", "123")]
    [InlineData("1234", "1,234")]
    [InlineData("100000", "100,000")]
    [InlineData("0.1239", "0.123")]
    [InlineData("1000.", "1,000.")]
    [InlineData("7", "7")]
    [InlineData("", "")]
    public void FormatString_groups_the_whole_part_and_cuts_the_fraction(string input, string expected)
    {
        Assert.Equal(expected, Util.FormatString(input));
    }

    /// <summary>
    /// The size is divided by 1048576 and rounded to one decimal, with 0.1 as the floor. 52428 is
    /// just under 0.05 and would round to 0.0, so the floor applies; 1006633 is about 0.96 and
    /// rounds to 1.0.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.1")]
    [InlineData(1572864L, "1.5")]
    [InlineData(1048576L, "1.0")]
    [InlineData(52428L, "0.1")]
    [InlineData(1006633L, "1.0")]
    [InlineData(10485760L, "10.0")]
    public void ToByteUnitFormat_is_mebibytes_with_one_decimal_and_at_least_a_tenth(long size, string expected)
    {
        Assert.Equal(expected, Util.ToByteUnitFormat(size));
    }

    /// <summary>The loading panel's bytes agree with its percent: a 6.5 KB update no longer reads "0.1M/0.1M" at 2%.</summary>
    [Theory]
    [InlineData(130L, 6656L, "0.1K/6.5K")]
    [InlineData(3400L, 6656L, "3.3K/6.5K")]
    [InlineData(6656L, 6656L, "6.5K/6.5K")]
    [InlineData(0L, 0L, "0.1K/0.1K")]
    [InlineData(524288L, 1048575L, "512.0K/1024.0K")]
    [InlineData(0L, 1048576L, "0.1M/1.0M")]
    [InlineData(104857600L, 199229440L, "100.0M/190.0M")]
    public void A_transfers_progress_text_is_in_kibibytes_below_one_mebibyte_and_in_megabytes_above(long current, long total, string expected)
    {
        // The total picks the unit for both numbers. 1048575 is one byte short of a mebibyte, so
        // it stays in K and rounds to 1024.0K; with a total of 1048576 even a current of 0 is
        // shown in M.
        Assert.Equal(expected, Util.ToByteProgressFormat(current, total));
    }

    [Theory]
    [InlineData("abc_12_345", "345")]
    [InlineData("abc", "abc")]
    [InlineData("abc_", "")]
    [InlineData("_9", "9")]
    public void Uid_is_the_text_after_the_last_underscore(string uid, string expected)
    {
        Assert.Equal(expected, Util.Uid(uid));
    }

    /// <summary>
    /// 0xC0A80A01 has 1 as its lowest byte, then 10, 168 and 192, hence 1.10.168.192. With -1 the
    /// sign bit is set, and the last part must still read 255.
    /// </summary>
    [Theory]
    [InlineData(0x0100007F, "127.0.0.1")]
    [InlineData(-1, "255.255.255.255")]
    [InlineData(0, "0.0.0.0")]
    [InlineData(unchecked((int)0xC0A80A01), "1.10.168.192")]
    public void IP2String_reads_the_bytes_least_significant_first(int ip, string expected)
    {
        Assert.Equal(expected, Util.IP2String(ip));
    }

    [Fact]
    public void Int32ToBytes_refuses_arrays_it_cannot_fill_and_leaves_them_unchanged()
    {
        byte[] three = { 9, 9, 9 };
        Assert.False(Util.Int32ToBytes(1, three));
        Assert.Equal(new byte[] { 9, 9, 9 }, three);

        byte[] four = new byte[4];
        Assert.True(Util.Int32ToBytes(0x04030201, four));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, four);

        // -2 is FE FF FF FF with the lowest byte first. From index 2 it fills the array exactly to
        // its end and leaves the first two bytes alone.
        byte[] six = { 9, 9, 9, 9, 9, 9 };
        Assert.True(Util.Int32ToBytes(-2, six, 2));
        Assert.Equal(new byte[] { 9, 9, 0xFE, 0xFF, 0xFF, 0xFF }, six);

        // four bytes that do not fit at the index: nothing is written
        byte[] five = { 9, 9, 9, 9, 9 };
        // Index 2 would need positions 2 to 5, but the last one is 4. A negative index is also
        // refused by the return value, not by an exception.
        Assert.False(Util.Int32ToBytes(1, five, 2));
        Assert.False(Util.Int32ToBytes(1, five, -1));
        Assert.Equal(new byte[] { 9, 9, 9, 9, 9 }, five);
    }

    [Fact]
    public void BuildString_joins_and_returns_the_first_part_when_the_last_is_missing()
    {
        Assert.Equal("Game.Quit", Util.BuildString("Game", ".", "Quit"));
        // The separator is dropped together with the absent last part, so the result is "Game" and
        // not "Game.".
        Assert.Equal("Game", Util.BuildString("Game", ".", null));
        Assert.Equal("ab", Util.BuildString("a", "b"));
        Assert.Equal("a", Util.BuildString("a", null));
        Assert.Equal("x.y", Util.BuildString("x", ".", "y"));
    }

    [Fact]
    public void GetVKey_draws_from_the_62_character_alphabet()
    {
        Assert.Equal(62, Util.constant.Length);
        Assert.Equal(string.Empty, Util.GetVKey(0));
        // An even draw of 2000 characters is practically certain to include digits and capitals,
        // so the last two checks do not fail by chance.
        string key = Util.GetVKey(2000);
        Assert.Equal(2000, key.Length);
        Assert.All(key, c => Assert.Contains(c, Util.constant));
        Assert.Contains(key, char.IsDigit);
        Assert.Contains(key, char.IsUpper);
    }

    [Fact]
    public void Numbers_convert_and_round_as_the_scripts_expect()
    {
        Assert.Equal(42, Util.Int("42"));
        Assert.Equal(3, Util.Int(3L));
        Assert.Equal(9000000000L, Util.Long("9000000000"));
        // Float rounds to two decimals. The results fit ties going to the even digit: 1.235
        // becomes 1.24, but 0.125 becomes 0.12 and not 0.13.
        Assert.Equal(1.24f, Util.Float("1.235"));
        Assert.Equal(2.5f, Util.Float(2.5));
        Assert.Equal(0.12f, Util.Float(0.125));
        Assert.Throws<FormatException>(() => Util.Int("x"));
        // 2047 / 1024 is just under 2 and the fraction is dropped, which leaves 1.
        Assert.Equal(1, Util.ToByteUnit(2047));
        Assert.Equal("1,234,567", Util.FormatForMoney(1234567));
        Assert.Equal("-1,000", Util.FormatForMoney(-1000));
    }

    [Fact]
    public void Random_keeps_to_its_ranges()
    {
        // The int range excludes its upper end, so 3 to 6 draws 3, 4 or 5; the float check admits
        // both ends. Equal int bounds return that value instead of failing.
        for (int i = 0; i < 2000; i++)
        {
            int n = Util.Random(3, 6);
            Assert.InRange(n, 3, 5);
            float x = Util.Random(1.5f, 2.5f);
            Assert.InRange(x, 1.5f, 2.5f);
        }
        Assert.Equal(4, Util.Random(4, 4));
    }

    /// <summary>
    /// The x and y direction gives an angle that is lowered by 360: straight up is 90 - 360 = -270,
    /// and (1, -1) is 315 - 360 = -45. Along positive x the result is 0, not -360. The z difference
    /// of 5 must have no effect.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, -270f)]
    [InlineData(-1f, 0f, -180f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, 1f, -315f)]
    [InlineData(1f, -1f, -45f)]
    public void Angle2D_is_the_counter_clockwise_angle_minus_360(float dx, float dy, float expected)
    {
        var from = new Vector3(2, 3, 7);
        float angle = Util.Angle2D(from, from + new Vector3(dx, dy, 5));
        Assert.Equal(expected, angle, 3);
        Assert.InRange(angle, -360f, 0f);
    }

    [Fact]
    public void Hashes_and_format_checks()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Util.md5(""));
        Assert.Equal("0cc175b9c0f1b6a831c399e269772661", Util.md5("a"));
        // MD5 works on bytes, so a non-ASCII text pins the encoding as well as the hash.
        Assert.Equal("a7bac2239fcdcb3a067903d8077c4a07", Util.md5("中文"));
        Assert.False(Util.CheckIsFormat(@"\d+", null));
        Assert.False(Util.CheckIsFormat(@"\d+", "   "));
        Assert.True(Util.CheckIsFormat(@"^\d+$", "123"));
        // The input is matched as given, without trimming, so the leading space defeats the
        // anchored pattern.
        Assert.False(Util.CheckIsFormat(@"^\d+$", " 123"));
        Assert.True(Util.CheckIsUrlFormat("http://example.org/path?a=1"));
        Assert.True(Util.CheckIsUrlFormat("www.example.org"));
        Assert.False(Util.CheckIsUrlFormat("no url"));
        Assert.Equal("a/b/c/d", Util.PathNormalize("a\\b//c\\d"));
    }

    [Fact]
    public async Task Format_checks_end_on_hostile_texts()
    {
        // word characters without a dot: a backtracking matcher retries the host part from every position
        string longWord = new('a', 300_000);
        // ".org" takes the last four characters, so this text is exactly MaxUrlLength long and
        // accepted; with one more character it must be refused.
        string shortWord = new string('a', Util.MaxUrlLength - 4) + ".org";
        var url = Task.Run(() => (Util.CheckIsUrlFormat(longWord), Util.CheckIsUrlFormat(shortWord), Util.CheckIsUrlFormat(shortWord + "x")));
        // a script's own pattern with nested repetition on a text it cannot match
        var nested = Task.Run(() => Util.CheckIsFormat(@"^(a+)+$", new string('a', 40) + "!"));

        // The matches block their thread, so they run on the pool and race a 30 second delay. If
        // the delay wins, Assert.Same fails and the results are not awaited.
        var all = Task.WhenAll(url, nested);
        Assert.Same(all, await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(30))));
        Assert.Equal((false, true, false), await url);
        Assert.False(await nested);
    }

    [Fact]
    public void Time_stamps_agree_with_the_clock()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long now = Util.GetTime();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The extra millisecond leaves room for a stamp that is rounded up.
        Assert.InRange(now, before, after + 1);
        Assert.True(long.TryParse(Util.GetTimeString(), out long text) && text >= now);

        var local = new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local);
        long expected = new DateTimeOffset(local).ToUnixTimeSeconds();
        // An hour either way is tolerated, so a conversion that applies another daylight-saving
        // offset still passes.
        Assert.InRange(Util.Time2Stamp(local), expected - 3600, expected + 3600);
        // The Unix epoch, converted to local time first, must come back as 0 in whatever zone the
        // machine uses.
        Assert.Equal(0, Util.Time2Stamp(TimeZoneInfo.ConvertTimeFromUtc(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local)));
    }
}
