/*
 * Checks the Lua module sproto.core for exact bytes, round trips, error messages and behaviour on
 * damaged input. The schema it needs is built in C# by Struct, Elements, Builtin and Ref, which
 * write the binary form directly, so the module's own encoder plays no part in producing it. The
 * constructor loads that schema and leaves core, sp, Person, Data and the helper hex as Lua
 * globals, which the test chunks rely on. Test code then goes through Run when it must succeed and
 * through Error when it must fail.
 */
using System.Buffers.Binary;
using System.Text;

namespace Scripting.Tests;

/// <summary>sproto.core against vectors worked out by hand from the format's description.</summary>
public sealed class SprotoTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so globals set by one case do
    /// not reach another.
    /// </summary>
    private readonly LuaState _lua = new();

    public SprotoTests()
    {
        // SCHEMA must be set before the chunk below, which passes it to newproto. It stays global
        // because later tests build further protos from it.
        _lua.SetGlobal("SCHEMA", Schema());
        Run("""
            core = require 'sproto.core'
            sp = core.newproto(SCHEMA)
            Person = core.querytype(sp, 'Person')
            Data = core.querytype(sp, 'Data')
            function hex(s) return (s:gsub('.', function(c) return string.format('%02X ', c:byte()) end)):sub(1, -2) end
            function encode(type, code) return hex(core.encode(_G[type], load('return ' .. code)())) end
            """);
    }

    public void Dispose() => _lua.Dispose();

    private void Run(string code)
    {
        // The leading '=' makes Lua show the chunk name as plain "sproto" in messages. A failure
        // inside the chunk, including a Lua assert, reaches the test as r.Error.
        var r = _lua.DoString(code, "=sproto");
        Assert.True(r.Ok, r.Error);
    }

    private string Error(string code)
    {
        var r = _lua.DoString(code, "=sproto");
        // Code that unexpectedly succeeds fails the test here and is quoted in the message, so
        // callers can match the returned text without checking for null.
        Assert.False(r.Ok, "expected an error from: " + code);
        return r.Error!;
    }

    // ------------------------------------------------------------------ a schema in its binary form, written by hand

    /// <summary>One struct: (tag, value) pairs in tag order; int and bool inline when small, strings and byte[] as data.</summary>
    private static byte[] Struct(params (int Tag, object Value)[] fields)
    {
        // Entries and data are collected apart because the format puts the whole header before the
        // first data block; data blocks follow in the order of their zero entries.
        var entries = new List<ushort>();
        var data = new List<byte>();
        int last = -1;
        foreach ((int tag, object value) in fields)
        {
            // A reader counts tags up by one per entry, so a gap needs an odd skip entry. Going
            // from tag 0 to tag 2 leaves one tag out and adds 1; starting at tag 3 leaves out
            // three and adds 5. Tags must ascend: a lower or repeated tag would get no skip and be
            // read as the next one.
            if (tag > last + 1)
            {
                entries.Add((ushort)((tag - last - 1) * 2 - 1));
            }
            last = tag;
            switch (value)
            {
                // Booleans share the inline integer form (n + 1) * 2, so false is 2 and true is 4.
                // Zero stays free to mean that the value is in the data part.
                case bool b:
                    entries.Add((ushort)(b ? 4 : 2));
                    break;
                // The limit keeps the entry within 16 bits: 0x7FFE becomes 0xFFFE, while 0x7FFF
                // would become 0x10000. Negative and larger integers end in the exception below,
                // since this writer has no data form for them.
                case int i when i is >= 0 and < 0x7FFF:
                    entries.Add((ushort)((i + 1) * 2));
                    break;
                case string s:
                    entries.Add(0);
                    AddData(data, Encoding.UTF8.GetBytes(s));
                    break;
                case byte[] raw:
                    entries.Add(0);
                    AddData(data, raw);
                    break;
                default:
                    throw new ArgumentException("unsupported value " + value);
            }
        }
        var result = new List<byte>();
        // The count covers skip entries as well as fields. Struct((0, "ping"), (1, 2)) has entries
        // 0 and 6 and gives 02 00 00 00 06 00, then 04 00 00 00 and the four letters.
        result.AddRange(BitConverter.GetBytes((ushort)entries.Count));
        foreach (ushort e in entries)
        {
            result.AddRange(BitConverter.GetBytes(e));
        }
        result.AddRange(data);
        return [.. result];
    }

    private static void AddData(List<byte> data, byte[] bytes)
    {
        // The length counts the payload alone, without its own four bytes, and no padding follows.
        data.AddRange(BitConverter.GetBytes((uint)bytes.Length));
        data.AddRange(bytes);
    }

    /// <summary>An array of structs or strings: each element a 32-bit length and its bytes.</summary>
    private static byte[] Elements(params byte[][] items)
    {
        var data = new List<byte>();
        foreach (byte[] item in items)
        {
            AddData(data, item);
        }
        return [.. data];
    }

    // field { name 0, buildin 1, type 2, tag 3, array 4, key 5, map 6 }
    private static byte[] Builtin(string name, int buildin, int tag, bool array = false, int extra = -1)
    {
        // Fields are added in tag order because Struct requires it, which is why extra (tag 2)
        // goes in before tag 3. For fpn with extra 100 the entries are 0, 2, 202 and 14; without
        // extra a skip entry of 1 takes the place of 202.
        var f = new List<(int, object)> { (0, name), (1, buildin) };
        if (extra >= 0)
        {
            f.Add((2, extra));
        }
        f.Add((3, tag));
        if (array)
        {
            f.Add((4, true));
        }
        return Struct([.. f]);
    }

    private static byte[] Ref(string name, int type, int tag, bool array = false, int key = -1, bool map = false)
    {
        // Tag 1 is left out, and that absence is what separates a reference from a builtin. The
        // type is a zero-based position in the schema's type array, and key is the tag of a field
        // inside the referenced type, so key 0 on friends selects Person.name.
        var f = new List<(int, object)> { (0, name), (2, type), (3, tag) };
        if (array)
        {
            f.Add((4, true));
        }
        if (key >= 0)
        {
            f.Add((5, key));
        }
        if (map)
        {
            f.Add((6, true));
        }
        return Struct([.. f]);
    }

    /// <summary>
    /// .Data { numbers 0 : *integer  bools 1 : *boolean  number 2 : integer  bignumber 3 : integer
    ///         double 4 : double  doubles 5 : *double  fpn 6 : integer(2) }
    /// .Person { name 0 : string  age 1 : integer  marital 2 : boolean  children 3 : *Person
    ///           blob 4 : binary  friends 5 : *Person(name)  names 6 : *string  scores 7 : *Score() }
    /// .Score { key 0 : string  value 1 : integer }
    /// login 1 { request Person  response Data }   ping 2 {}
    /// </summary>
    internal static byte[] Schema()
    {
        // The extra of 100 on fpn is the factor for two decimals: 1.82 travels as 182, inline as
        // (182 + 1) * 2 = 0x016E.
        byte[] data = Struct((0, "Data"), (1, Elements(
            Builtin("numbers", 0, 0, array: true),
            Builtin("bools", 1, 1, array: true),
            Builtin("number", 0, 2),
            Builtin("bignumber", 0, 3),
            Builtin("double", 3, 4),
            Builtin("doubles", 3, 5, array: true),
            Builtin("fpn", 0, 6, extra: 100))));
        // Type 1 is Person itself, so children and friends are recursive, and type 2 is Score.
        // These numbers depend on the order of the array in the return statement.
        byte[] person = Struct((0, "Person"), (1, Elements(
            Builtin("name", 2, 0),
            Builtin("age", 0, 1),
            Builtin("marital", 1, 2),
            Ref("children", 1, 3, array: true),
            Builtin("blob", 2, 4, extra: 1),
            Ref("friends", 1, 5, array: true, key: 0),
            Builtin("names", 2, 6, array: true),
            Ref("scores", 2, 7, array: true, key: 0, map: true))));
        byte[] score = Struct((0, "Score"), (1, Elements(Builtin("key", 2, 0), Builtin("value", 0, 1))));
        // Tag 1 holds the protocol number, tag 2 the request type and tag 3 the response type: 1
        // is Person and 0 is Data. For ping both type fields are absent, which Lua sees as nil.
        byte[] login = Struct((0, "login"), (1, 1), (2, 1), (3, 0));
        byte[] ping = Struct((0, "ping"), (1, 2));
        // Reordering data, person and score would silently redirect the type numbers used above,
        // in fields and in login.
        return Struct((0, Elements(data, person, score)), (1, Elements(login, ping)));
    }

    // ------------------------------------------------------------------ vectors

    [Theory]
    [InlineData("Person", "{ name = 'Alice', age = 13, marital = false }",
        "03 00 00 00 1C 00 02 00 05 00 00 00 41 6C 69 63 65")]
    [InlineData("Person", "{ name = 'Bob', age = 40, children = { { name = 'Alice', age = 13 }, { name = 'Carol', age = 5 } } }",
        "04 00 00 00 52 00 01 00 00 00 03 00 00 00 42 6F 62 26 00 00 00 " +
        "0F 00 00 00 02 00 00 00 1C 00 05 00 00 00 41 6C 69 63 65 " +
        "0F 00 00 00 02 00 00 00 0C 00 05 00 00 00 43 61 72 6F 6C")]
    [InlineData("Data", "{ numbers = { 1, 2, 3, 4, 5 } }",
        "01 00 00 00 15 00 00 00 04 01 00 00 00 02 00 00 00 03 00 00 00 04 00 00 00 05 00 00 00")]
    [InlineData("Data", "{ numbers = { (1 << 32) + 1, (1 << 32) + 2, (1 << 32) + 3 } }",
        "01 00 00 00 19 00 00 00 08 01 00 00 00 01 00 00 00 02 00 00 00 01 00 00 00 03 00 00 00 01 00 00 00")]
    [InlineData("Data", "{ bools = { false, true, false } }", "02 00 01 00 00 00 03 00 00 00 00 01 00")]
    [InlineData("Data", "{ number = 100000, bignumber = -10000000000 }",
        "03 00 03 00 00 00 00 00 04 00 00 00 A0 86 01 00 08 00 00 00 00 1C F4 AB FD FF FF FF")]
    [InlineData("Data", "{ double = 0.01171875, doubles = { 0.01171875, 23, 4 } }",
        "03 00 07 00 00 00 00 00 08 00 00 00 00 00 00 00 00 00 88 3F 19 00 00 00 08 " +
        "00 00 00 00 00 00 88 3F 00 00 00 00 00 00 37 40 00 00 00 00 00 00 10 40")]
    [InlineData("Data", "{ fpn = 1.82 }", "02 00 0B 00 6E 01")]
    [InlineData("Data", "{ number = 0x7FFE, bignumber = 0x7FFF }", "03 00 03 00 FE FF 00 00 04 00 00 00 FF 7F 00 00")]
    [InlineData("Data", "{ number = -1 }", "02 00 03 00 00 00 04 00 00 00 FF FF FF FF")]
    [InlineData("Data", "{ numbers = {} }", "01 00 00 00 00 00 00 00")]
    public void Encodes_the_worked_vectors_and_decodes_them_back(string type, string table, string hex)
    {
        // Comparing the bytes first pins the format itself, which a round trip alone would not.
        // Integer arrays start with a width byte: five small numbers take 1 + 5 * 4 = 21 (0x15)
        // bytes, while three values beyond 32 bits take 1 + 3 * 8 = 25 (0x19). An empty array is
        // still written, with length 0. The final encode shows that decoding lost nothing.
        Run($"""
            local value = {table}
            local bytes = core.encode({type}, value)
            assert(hex(bytes) == '{hex}', hex(bytes))
            local back, used = core.decode({type}, bytes)
            assert(used == #bytes, used)
            assert(hex(core.encode({type}, back)) == '{hex}')
            """);
    }

    [Fact]
    public void Decoded_values_keep_their_types()
    {
        // math.maxinteger forces eight-byte elements, so the -1 beside it checks sign handling at
        // that width. The blob holds a zero byte and 255 to show that strings are not cut or
        // converted, and the unset age must come back as nil, not as a default.
        Run("""
            local t = core.decode(Data, core.encode(Data, { number = 100000, bignumber = -10000000000, fpn = -2.5, numbers = { math.maxinteger, -1 } }))
            assert(math.type(t.number) == 'integer' and t.bignumber == -10000000000)
            assert(t.fpn == -2.5 and math.type(t.fpn) == 'float')
            assert(t.numbers[1] == math.maxinteger and t.numbers[2] == -1)
            local p = core.decode(Person, core.encode(Person, { name = 'Bob', marital = true, blob = '\0\1\255' }))
            assert(p.marital == true and p.blob == '\0\1\255' and p.age == nil)
            """);
    }

    [Fact]
    public void Keyed_arrays_maps_and_string_arrays()
    {
        // The friends table is keyed by each person's name and scores maps key directly to value,
        // though both travel as arrays of structs. The value 70000 is too large for an inline
        // entry, so silver covers the data form beside the inline 5. Counting the pairs rules out
        // stray entries, and the empty name must keep its position.
        Run("""
            local value = {
              friends = { ann = { name = 'ann', age = 3 }, bo = { name = 'bo' } },
              names = { 'x', '', 'z' },
              scores = { gold = 5, silver = 70000 },
            }
            local t = core.decode(Person, core.encode(Person, value))
            assert(t.friends.ann.age == 3 and t.friends.bo.name == 'bo')
            assert(#t.names == 3 and t.names[2] == '' and t.names[3] == 'z')
            assert(t.scores.gold == 5 and t.scores.silver == 70000)
            local n = 0 for _ in pairs(t.scores) do n = n + 1 end
            assert(n == 2)
            """);
    }

    [Fact]
    public void An_encode_inside_a_finalizer_during_an_encode_keeps_both_intact()
    {
        // The 300 objects become garbage just before the outer encode, and the collector settings
        // make it work eagerly while strings are allocated, so finalizers can run in the middle of
        // that encode. An error in a finalizer does not stop the script in Lua 5.4; a failed inner
        // assert only skips the increment, and the final count reveals it. The last collectgarbage
        // runs finalizers still pending. The expected inner bytes are two entries: a skip of 1 for
        // name, then 28 = (13 + 1) * 2.
        Run("""
            local inner = 0
            local names = {}
            for i = 1, 20000 do names[i] = i end -- numbers become strings on the way: the collector runs
            local keep = {}
            for i = 1, 300 do
              keep[i] = setmetatable({}, { __gc = function()
                assert(core.encode(Person, { age = 13 }) == '\2\0\1\0\28\0')
                inner = inner + 1
              end })
            end
            collectgarbage()
            collectgarbage('incremental', 1, 1000)
            keep = nil
            local bytes = core.encode(Person, { names = names, age = 5 })
            collectgarbage('incremental', 200, 100)
            collectgarbage()
            local t = core.decode(Person, bytes)
            assert(#t.names == 20000 and t.names[19999] == '19999' and t.age == 5)
            assert(inner == 300, inner)
            """);
    }

    [Fact]
    public void Pack_and_unpack_the_worked_vectors()
    {
        // A mask byte marks the nonzero bytes of each group of eight, lowest bit first: 08 00 00
        // 00 03 00 02 00 has bits 0, 4 and 6 set, hence 51 08 03 02. Mask 255 starts a raw run
        // whose next byte is the number of groups minus one, so 30 bytes padded to 32 give a count
        // of 3. The Alice message is 17 bytes long and unpacks to 24, yet decode reports 17 used.
        Run("""
            local function unhex(h) return (h:gsub('%s', ''):gsub('%x%x', function(x) return string.char(tonumber(x, 16)) end)) end
            local a = unhex '08 00 00 00 03 00 02 00 19 00 00 00 aa 01 00 00'
            assert(hex(core.pack(a)) == '51 08 03 02 31 19 AA 01', hex(core.pack(a)))
            assert(core.unpack(core.pack(a)) == a)
            local b = string.rep('\138', 30)
            local packed = core.pack(b)
            assert(packed == '\255\3' .. b .. '\0\0', hex(packed))
            assert(core.unpack(packed) == b .. '\0\0')
            -- a whole message: packing pads to 8 bytes, decoding ignores the padding
            local msg = core.encode(Person, { name = 'Alice', age = 13, marital = false })
            local t, used = core.decode(Person, core.unpack(core.pack(msg)))
            assert(t.name == 'Alice' and used == #msg)
            assert(core.pack('') == '' and core.unpack('') == '')
            """);
    }

    [Fact]
    public void Protocols_defaults_and_schema_lifetime()
    {
        // Lookup by name returns the tag first, and lookup by number returns the name first.
        // Defaults cover scalar fields but leave arrays nil. The deleted proto is a separate one
        // made from the same bytes, so the proto saved in slot 3 remains usable for the second
        // state below.
        Run("""
            local tag, req, resp = core.protocol(sp, 'login')
            assert(tag == 1 and req == Person and resp == Data)
            local name, req2, resp2 = core.protocol(sp, 2)
            assert(name == 'ping' and req2 == nil and resp2 == nil)
            assert(core.protocol(sp, 'nothing') == nil)
            local d = core.default(Data)
            assert(d.number == 0 and d.fpn == 0 and d.numbers == nil)
            local dp = core.default(Person)
            assert(dp.name == '' and dp.marital == false and dp.children == nil)
            local ok, err = pcall(core.querytype, sp, 'Nope')
            assert(not ok and err:find("type 'Nope' does not exist", 1, true))
            core.saveproto(sp, 3)
            local other = core.newproto(SCHEMA)
            core.deleteproto(other)
            local ok2, err2 = pcall(core.querytype, other, 'Person')
            assert(not ok2 and err2:find('a deleted one', 1, true), err2)
            """);
        // This state never receives SCHEMA, so its types can only come from slot 3. It opens while
        // _lua is still alive, which makes the proto shared between two live states.
        using var second = new LuaState();
        var r = second.DoString("""
            local core = require 'sproto.core'
            local sp = core.loadproto(3)
            local Person = core.querytype(sp, 'Person')
            assert(core.decode(Person, core.encode(Person, { name = 'shared' })).name == 'shared')
            """, "=second");
        Assert.True(r.Ok, r.Error);
    }

    [Theory]
    [InlineData("{ age = 'old' }", "sproto.encode: Person.age (integer): integer expected, got string")]
    [InlineData("{ age = 1.5 }", "sproto.encode: Person.age: 1.5 is not an integer")]
    [InlineData("{ marital = 0 }", "sproto.encode: Person.marital (boolean): boolean expected, got number")]
    [InlineData("{ name = {} }", "sproto.encode: Person.name (string): string expected, got table")]
    [InlineData("{ children = 3 }", "sproto.encode: Person.children (Person array): table expected, got number")]
    [InlineData("{ children = { 'x' } }", "sproto.encode: Person.children (Person array): table expected, got string")]
    public void Wrong_types_name_the_field(string table, string message)
    {
        // A substring match is enough, since Lua may put the chunk name and line in front of the
        // message.
        Assert.Contains(message, Error($"core.encode(Person, {table})"));
    }

    [Theory]
    [InlineData("''", "truncated header")]
    [InlineData("'\\5\\0\\0\\0'", "5 field entries run past the end")]
    [InlineData("'\\1\\0\\0\\0\\255\\255\\255\\127abc'", "the data of tag 0 declares 2147483647 bytes at byte 4, 3 are left")]
    [InlineData("'\\1\\0\\0\\0\\255\\255'", "the data of tag 0 is truncated")]
    [InlineData("'\\2\\0\\1\\0\\0\\0\\3\\0\\0\\0abc'", "an integer of tag 1 has 3 bytes")]
    [InlineData("'\\2\\0\\5\\0\\0\\0\\8\\0\\0\\0\\255\\255\\255\\127abcd'", "Person.children: an element declares 2147483647 bytes at byte 0, 4 are left")]
    [InlineData("'\\2\\0\\5\\0\\2\\0'", "Person.children is an array but holds an inline value")]
    [InlineData("'\\2\\0\\3\\0\\0\\0\\4\\0\\0\\0\\1\\0\\0\\0'", "Person.marital is a boolean but holds data")]
    public void Damaged_messages_are_clear_errors(string bytes, string message)
    {
        // The doubled backslashes reach Lua as decimal byte escapes. In the third case one data
        // entry is followed by the length 0x7FFFFFFF at offset 4, after two bytes of count and two
        // of entry, with only three bytes left to satisfy it.
        string error = Error($"core.decode(Person, {bytes})");
        // The module prefix is checked separately because the expected messages leave it out.
        Assert.Contains("sproto.decode", error);
        Assert.Contains(message, error);
    }

    [Theory]
    [InlineData("core.unpack('\\255')", "sproto.unpack: a raw run has no count")]
    [InlineData("core.unpack('\\255\\200abc')", "sproto.unpack: a raw run of 1608 bytes runs past the end (3 left)")]
    [InlineData("core.unpack('\\3\\1')", "sproto.unpack: a group is truncated")]
    [InlineData("core.newproto('\\1\\0\\0\\0\\255\\255\\255\\127')", "sproto.newproto: the data of tag 0 declares 2147483647 bytes")]
    [InlineData("core.encode(Data, { fpn = 'x' })", "Data.fpn (integer(2)): integer expected, got string")]
    public void Damaged_packing_and_schemas_are_clear_errors(string code, string message)
    {
        // The raw run size follows from its count byte: 200 stands for 201 groups of eight, or
        // 1608 bytes. In the truncated group, mask 3 promises two bytes and only one follows.
        Assert.Contains(message, Error(code));
    }

    [Fact]
    public void Damaged_schemas_are_refused()
    {
        // a struct field naming type 9 of 3; a type without a name
        byte[] badRef = Struct((0, Elements(Struct((0, "A"), (1, Elements(Ref("x", 9, 0)))))));
        // The type starts at tag 1, so Struct writes a skip entry where the name would be.
        byte[] noName = Struct((0, Elements(Struct((1, Elements(Builtin("x", 0, 0)))))));
        _lua.SetGlobal("BADREF", badRef);
        _lua.SetGlobal("NONAME", noName);
        Assert.Contains("field A.x names type 9, which does not exist", Error("core.newproto(BADREF)"));
        Assert.Contains("a type has no name", Error("core.newproto(NONAME)"));
    }

    [Fact]
    public void Deep_nesting_is_bounded()
    {
        // Person { children = { Person { children = { ... } } } } 150 levels deep
        byte[] inner = Struct();
        for (int i = 0; i < 150; i++)
        {
            // Each round wraps the previous bytes as the single element of children and adds 14
            // bytes: count, skip entry 5, data entry, array length and element length.
            inner = Struct((3, Elements(inner)));
        }
        _lua.SetGlobal("DEEP", inner);
        Assert.Contains("sproto.decode: structs nested deeper than 100", Error("core.decode(Person, DEEP)"));
        // The table contains itself, so only the depth limit ends this encode.
        Assert.Contains("sproto.encode: structs nested deeper than 100", Error("local t = {} t.children = { t } core.encode(Person, t)"));
    }

    [Fact]
    public void Fuzzed_bytes_decode_or_fail_cleanly()
    {
        // The Lua function fuzz returns 'ok' or 'error' and raises only when a rule is broken.
        // Bytes that decode must also decode after pack and unpack, which may add zero padding.
        // Bytes that fail must do so with a sproto.decode message, and unpacking them must either
        // work or report a sproto.unpack error.
        Run("""
            SEED = core.encode(Person, { name = 'Bob', age = 40, blob = '\0\1', names = { 'a', 'b' },
              children = { { name = 'Alice', age = 13, scores = { x = 1 } } }, friends = { z = { name = 'z', age = 70000 } } })
            function fuzz(bytes)
              local ok, err = pcall(core.decode, Person, bytes)
              if ok then
                local ok2, err2 = pcall(core.decode, Person, core.unpack(core.pack(bytes)))
                assert(ok2, err2)
                return 'ok'
              end
              assert(type(err) == 'string' and err:find('sproto.decode', 1, true), tostring(err))
              local okp, errp = pcall(core.unpack, bytes)
              assert(okp or errp:find('sproto.unpack', 1, true), tostring(errp))
              return 'error'
            end
            """);
        byte[] seed;
        using (LuaFunction get = _lua.Load("return SEED"))
        {
            // Fetched as byte[] because the message is binary and would not survive conversion to
            // text.
            seed = get.Invoke<byte[]>();
        }
        // The fixed seed repeats the same mutations, so a failing input can be reproduced.
        var random = new Random(4321);
        using LuaFunction fuzz = _lua.GetFunction("fuzz")!;
        int failures = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Cloned because the first case writes in place; without it, damage would build up
            // from round to round.
            byte[] b = (byte[])seed.Clone();
            switch (i % 4)
            {
                case 0:
                    // The limit is drawn again on each check, so between one and four bytes are
                    // overwritten, with smaller numbers more likely than a single draw would give.
                    for (int k = 0; k < 1 + random.Next(4); k++)
                    {
                        b[random.Next(b.Length)] = (byte)random.Next(256);
                    }
                    break;
                case 1:
                    // The cut is shorter than the seed in each case and may be empty.
                    b = b[..random.Next(b.Length)];
                    break;
                case 2:
                    int at = random.Next(b.Length);
                    byte[] junk = new byte[1 + random.Next(8)];
                    random.NextBytes(junk);
                    // Inserting one to eight bytes shifts what follows, so lengths and entries no
                    // longer line up with their data.
                    b = [.. b[..at], .. junk, .. b[at..]];
                    break;
                default:
                    b = new byte[random.Next(48)];
                    random.NextBytes(b);
                    if (b.Length >= 2)
                    {
                        // A plausible field count of 0 to 5 lets random bytes get past the header
                        // check; a random 16-bit count would nearly always exceed the at most 47
                        // bytes present.
                        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)random.Next(6));
                    }
                    break;
            }
            if (fuzz.Invoke<byte[], string>(b) == "error")
            {
                failures++;
            }
        }
        // Both outcomes must occur: at least 300 rejected inputs and at least one of the 3000
        // accepted, otherwise one branch of fuzz would go untested.
        Assert.InRange(failures, 300, 2999);
        _lua.Collect();
    }
}
