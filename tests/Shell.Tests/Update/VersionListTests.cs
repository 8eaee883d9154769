/*
 * Pins down the binary version list from both sides: VersionList.Write must give exact bytes, and
 * VersionList.Read must return the same records or throw VersionListFormatException. Record builds
 * a consistent entry, so a test changes just the fields it is about. Broken lists come from
 * cutting or editing good bytes, or from values that the writer accepts and the reader refuses.
 * File names are checked through CheckFileName and through a whole list, and Mutate feeds the
 * reader random damage.
 */
using System.Globalization;
using System.Text;
using Kelvane;

namespace Shell.Tests.Update;

/// <summary>The binary version list: its exact bytes, its round trip, and every way a damaged or hostile list is refused.</summary>
public sealed class VersionListTests
{
    /// <summary>
    /// The defaults agree with each other: the range is inclusive, so 0-9 is 10 bytes and matches
    /// size 10. A test that reads its list back must keep size equal to end - start + 1, or Read
    /// refuses the record.
    /// </summary>
    private static FileEntity Record(string name, string md5 = "0123456789abcdef0123456789abcdef", long size = 10, string check = "c1", int module = 0, uint start = 0, uint end = 9) =>
        new() { fileName = name, md5 = md5, size = size, check = check, module = module, startPos = start, endPos = end };

    [Fact]
    public void Writes_the_fields_in_order_little_endian_with_seven_bit_lengths()
    {
        // This size does not match its range, which does no harm because the list is only written.
        // Its distinct bytes show the order: 0x0102030405 comes out as 5, 4, 3, 2, 1 and three
        // zeros.
        var bytes = VersionList.Write(new[] { Record("a.zip", md5: "m", size: 0x0102030405, check: new string('k', 200), module: 3, start: 7, end: 0xFFFFFFFF) });
        var expected = new List<byte> { 1, 0, 0, 0, 5 };
        expected.AddRange("a.zip"u8.ToArray());
        expected.Add(1);
        expected.Add((byte)'m');
        expected.AddRange(new byte[] { 5, 4, 3, 2, 1, 0, 0, 0 });
        expected.AddRange(new byte[] { 0xC8, 0x01 }); // 200 in two 7-bit groups, lowest first
        expected.AddRange(Enumerable.Repeat((byte)'k', 200));
        expected.AddRange(new byte[] { 3, 0, 0, 0, 7, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF });
        Assert.Equal(expected.ToArray(), bytes);
    }

    [Fact]
    public void Reads_back_what_it_wrote_in_the_writers_order()
    {
        // The names are out of alphabetical order to catch a sort, and the non-ASCII text has more
        // bytes than characters. The last range holds 2 bytes and ends at the highest uint, where
        // end + 1 would overflow 32 bits.
        var records = new[]
        {
            Record("z_last_name_first.zip", module: 0),
            Record("sub/dir/鱼.bytes.zip", check: "校验", module: 1024, size: 11, start: 10, end: 20),
            Record("a..b.zip", size: 2, start: uint.MaxValue - 1, end: uint.MaxValue),
        };
        var read = VersionList.Read(VersionList.Write(records), "test");
        Assert.Equal(records.Select(r => r.ToString()), read.Select(r => r.ToString()));
        Assert.Equal(records.Select(r => r.check), read.Select(r => r.check));
    }

    [Fact]
    public void An_empty_list_is_four_zero_bytes()
    {
        Assert.Equal(new byte[4], VersionList.Write(Array.Empty<FileEntity>()));
        Assert.Empty(VersionList.Read(new byte[4], "shipped"));
    }

    /// <summary>
    /// Each row holds a label for the failure text, the bytes, and a part of the message Read must
    /// give, so a list refused for the wrong reason fails too.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedLists()
    {
        var good = VersionList.Write(new[] { Record("one.zip"), Record("two.zip") });
        // Cutting at 40 bytes leaves 35 of the 104 name bytes, after 4 for the count and 1 for the
        // length. 10L << 30 is 10737418240, far from the 150 bytes of 0-149.
        var data = new TheoryData<string, byte[], string>
        {
            { "empty file", Array.Empty<byte>(), "empty" },
            { "shorter than the count", new byte[] { 1, 0 }, "too short" },
            { "negative count", BitConverter.GetBytes(-1), "negative record count" },
            { "count larger than the file", BitConverter.GetBytes(1_000_000).Concat(good[4..]).ToArray(), "larger than the file" },
            { "truncated in the last record", good[..^3], "truncated" },
            { "truncated inside a string", VersionList.Write(new[] { Record(new string('n', 100) + ".zip") })[..40], "runs past the end" },
            { "trailing bytes", good.Concat(new byte[] { 0 }).ToArray(), "after the last" },
            { "a size that is not its byte range", VersionList.Write(new[] { Record("big.zip", size: 10L << 30, start: 0, end: 149) }), "size 10737418240 does not agree with its byte range 0-149 (150 bytes)" },
            { "a range that ends before it starts", VersionList.Write(new[] { Record("back.zip", size: 1, start: 9, end: 0) }), "does not agree with its byte range 9-0" },
        };
        var negative = (byte[])good.Clone();
        // Offset of the first record's size: count 4, name length 1, name 7, MD5 length 1 and MD5
        // 32 give 45. It depends on the field order and on the default MD5 of Record.
        int sizeAt = 4 + 1 + "one.zip".Length + 1 + 32;
        BitConverter.GetBytes(-5L).CopyTo(negative, sizeAt);
        data.Add("negative size", negative, "negative size -5");
        var longString = (byte[])good.Clone();
        longString[4] = 0x7F; // name length 127, past the end of a small file
        data.Add("string length past the end", longString[..60], "runs past the end");
        // Five groups of seven one-bits make a 35-bit length, more than an int can hold. The 40
        // zero bytes after it keep the input from being merely cut off.
        var hugeLength = BitConverter.GetBytes(1).Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F }).Concat(new byte[40]).ToArray();
        data.Add("string length over 31 bits", hugeLength, "31 bits");
        var badUtf8 = (byte[])good.Clone();
        badUtf8[5] = 0xC3; // a lead byte followed by an ASCII byte
        data.Add("name not UTF-8", badUtf8, "not valid UTF-8");
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void A_damaged_list_gives_an_error_naming_the_file(string what, byte[] bytes, string problem)
    {
        var ex = Assert.Throws<VersionListFormatException>(() => VersionList.Read(bytes, "/data/version_remote.txt"));
        Assert.Contains("/data/version_remote.txt", ex.Message);
        Assert.True(ex.Message.Contains(problem, StringComparison.Ordinal), $"{what}: {ex.Message}");
    }

    [Theory]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("../outside.zip", "\"..\"")]
    [InlineData("a/../../outside.zip", "\"..\"")]
    [InlineData("./a.zip", "\".\"")]
    [InlineData("a//b.zip", "empty path segment")]
    [InlineData("C:/Windows/x.zip", "colon")]
    [InlineData("c:x.zip", "colon")]
    [InlineData("a\\b.zip", "backslash")]
    [InlineData("..\\up.zip", "backslash")]
    [InlineData("a\0.zip", "NUL")]
    [InlineData("a\n.zip", "control character")]
    [InlineData("", "empty name")]
    public void A_hostile_file_name_makes_the_list_damaged(string name, string why)
    {
        Assert.Contains(why, VersionList.CheckFileName(name));
        var bytes = VersionList.Write(new[] { Record("fine.zip"), Record(name) });
        var ex = Assert.Throws<VersionListFormatException>(() => VersionList.Read(bytes, "server/version.txt"));
        // The bad name sits in the second record and the message counts from zero, hence 1.
        Assert.Contains("record 1", ex.Message);
        Assert.Contains("rejected", ex.Message);
        Assert.False(ex.Message.Contains('\0'), "the NUL reached the message");
    }

    [Theory]
    [InlineData("lua_ui.zip")]
    [InlineData("StreamingAssets.zip")]
    [InlineData("arts/pathbin/paths.bytes.zip")]
    [InlineData("a..b.zip")]
    [InlineData("鱼.zip")]
    public void Plain_relative_names_are_accepted(string name) => Assert.Null(VersionList.CheckFileName(name));

    [Fact]
    public void A_list_of_100000_records_reads_completely()
    {
        // Record i covers bytes i * 10 to i * 10 + 9, which matches the default size 10; the last
        // one, 99999, ends at 999999.
        var records = Enumerable.Range(0, 100_000).Select(i => Record($"bundle_{i:D6}.zip", check: i.ToString("x8", CultureInfo.InvariantCulture), start: (uint)(i * 10), end: (uint)(i * 10 + 9))).ToList();
        var read = VersionList.Read(VersionList.Write(records), "big");
        Assert.Equal(100_000, read.Count);
        Assert.Equal("bundle_099999.zip", read[^1].fileName);
        Assert.Equal(999_999u, read[^1].endPos);
    }

    [Fact]
    public void Fuzzed_lists_either_read_or_fail_with_a_format_error()
    {
        // The fixed seed repeats the same sequence of edits, so a failing round can be reproduced.
        var rng = new Random(12345);
        var good = VersionList.Write(Enumerable.Range(0, 20).Select(i => Record($"dir{i % 3}/file{i}.zip", check: "stamp" + i, module: i % 4, size: 6, start: (uint)i, end: (uint)i + 5)).ToList());
        int read = 0, refused = 0;
        for (int round = 0; round < 4000; round++)
        {
            var bytes = Mutate(good, rng);
            try
            {
                // An exception of another type escapes the catch and fails the test, and a list
                // that does read must hold only acceptable names.
                var list = VersionList.Read(bytes, "fuzz");
                Assert.All(list, e => Assert.Null(VersionList.CheckFileName(e.fileName)));
                read++;
            }
            catch (VersionListFormatException ex)
            {
                Assert.StartsWith("version list fuzz: ", ex.Message);
                refused++;
            }
        }
        Assert.True(refused > 1000, $"only {refused} of 4000 damaged lists were refused");
        Assert.True(read > 0, "no mutation kept the list readable (the fuzzer only truncates?)");
    }

    /// <summary>
    /// Applies one to three random edits to a copy, so good stays intact for the next round. An
    /// edit can leave the bytes as they were, such as overwriting a byte with its own value.
    /// </summary>
    private static byte[] Mutate(byte[] good, Random rng)
    {
        var bytes = new List<byte>(good);
        int edits = rng.Next(1, 4);
        // A cut at position 0 empties the list, and a further edit would then index into nothing,
        // so the loop stops.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(5))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)rng.Next(256);
                    break;
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 3:
                    bytes.Insert(at, (byte)rng.Next(256));
                    break;
                default:
                    bytes.RemoveAt(at);
                    break;
            }
        }
        return bytes.ToArray();
    }
}
