/*
 * Compares the Lua module pb with protoc in both directions: bytes from protoc are decoded and
 * encoded again by pb, and tables encoded by pb are read back by protoc. The constructor loads the
 * fixture's descriptor set into a fresh LuaState and defines the Lua helpers encode, roundtrip and
 * check, which Call and Check invoke from C#. The test framework creates a new instance for each
 * test, so options set or types cleared by one do not reach the next, while the Protoc fixture is
 * shared. Later tests feed damaged, truncated and random bytes and expect a value or a worded
 * error.
 */
namespace Scripting.Tests;

/// <summary>pb on protoc's descriptor set, checked against protoc --encode / --decode.</summary>
public sealed class PbTests : IClassFixture<Protoc>, IDisposable
{
    private readonly Protoc _protoc;
    private readonly LuaState _lua = new();

    public PbTests(Protoc protoc)
    {
        _protoc = protoc;
        _lua.SetGlobal("SET", protoc.DescriptorSet);
        // encode takes the table as Lua source and evaluates it, so test data can hold it as a
        // string. check compiles its code with the decoded table passed as '...', which the prefix
        // binds to t; the code must return a boolean for Check to read. SET has to be in place
        // before this chunk runs.
        Run("""
            pb = require 'pb'
            assert(pb.load(SET))
            function encode(type, code) return pb.encode(type, load('return ' .. code)()) end
            function roundtrip(type, bytes) return pb.encode(type, pb.decode(type, bytes)) end
            function check(type, bytes, code) return load('local t = ... ' .. code)(pb.decode(type, bytes)) end
            """);
    }

    public void Dispose() => _lua.Dispose();

    private void Run(string code)
    {
        var r = _lua.DoString(code, "=pb");
        Assert.True(r.Ok, r.Error);
    }

    /// <summary>
    /// Fails the test when the code runs through, so a missing error is not taken for an empty
    /// message.
    /// </summary>
    private string Error(string code)
    {
        var r = _lua.DoString(code, "=pb");
        Assert.False(r.Ok, "expected an error from: " + code);
        return r.Error!;
    }

    /// <summary>
    /// This overload passes text, which the Lua encode helper evaluates as a table; the one below
    /// passes raw bytes for roundtrip.
    /// </summary>
    private byte[] Call(string function, string type, string arg)
    {
        using LuaFunction f = _lua.GetFunction(function)!;
        return f.Invoke<string, string, byte[]>(type, arg);
    }

    private byte[] Call(string function, string type, byte[] arg)
    {
        using LuaFunction f = _lua.GetFunction(function)!;
        return f.Invoke<string, byte[], byte[]>(type, arg);
    }

    private bool Check(string type, byte[] bytes, string code)
    {
        using LuaFunction f = _lua.GetFunction("check")!;
        return f.Invoke<string, byte[], string, bool>(type, bytes, code);
    }

    /// <summary>Text protoc encodes; pb decodes the bytes and encodes them again, byte for byte the same.</summary>
    [Theory]
    [InlineData("game.Scalars", "d: 2.5 f: -0.25 i32: -7 i64: -9007199254740993 u32: 4294967295 u64: 18446744073709551615 s32: -300 s64: -9223372036854775808 fx32: 4000000000 fx64: 9223372036854775807 sf32: -2 sf64: -3 b: true s: \"h\\303\\251llo\" by: \"\\000\\377\" kind: BOSS maybe: 0",
        "return t.d == 2.5 and t.f == -0.25 and t.i32 == -7 and t.i64 == -9007199254740993 and t.u32 == 4294967295 and t.u64 == -1 and t.s32 == -300 and t.s64 == math.mininteger and t.fx32 == 4000000000 and t.fx64 == math.maxinteger and t.sf32 == -2 and t.sf64 == -3 and t.b == true and t.s == 'h\\195\\169llo' and t.by == '\\0\\255' and t.kind == 'BOSS' and t.maybe == 0")]
    [InlineData("game.Scalars", "", "return t.i32 == 0 and t.s == '' and t.b == false and t.kind == 'KIND_NONE' and t.maybe == nil and t.d == 0")]
    [InlineData("game.Scalars", "d: -0 f: -0 u64: 0 i64: 9223372036854775807", "return 1 / t.d == -math.huge and 1 / t.f == -math.huge and t.u64 == 0 and t.i64 == math.maxinteger")]
    [InlineData("game.Scalars", "d: inf f: -inf", "return t.d == math.huge and t.f == -math.huge")]
    [InlineData("game.Spawn", "wave: 3 fish { id: 1 kind: SHARK path_id: 12 start_time: 1700000000123 flags: 1 flags: 5 } fish { id: 2 kind: TURTLE golden: true }",
        "return #t.fish == 2 and t.fish[1].start_time == 1700000000123 and t.fish[1].flags[2] == 5 and t.fish[2].golden and t.fish[2].boss == false and t.wave == 3")]
    [InlineData("game.Bag", "packed_ints: 1 packed_ints: -1 packed_ints: 300 names: \"a\" names: \"\" weights: 0.5 weights: 2 counts { key: \"gold\" value: 9 } by_id { key: 4 value { id: 4 kind: BOSS } } item: \"sword\" best { id: 8 } kinds: SHARK kinds: BOSS",
        "return t.packed_ints[3] == 300 and t.names[2] == '' and t.weights[2] == 2 and t.counts.gold == 9 and t.by_id[4].kind == 'BOSS' and t.item == 'sword' and t.coins == nil and t.pet == nil and t.best.id == 8 and t.kinds[2] == 'BOSS'")]
    [InlineData("game.Bag", "pet { id: 5 golden: true }", "return t.pet.golden and t.pet.id == 5 and t.item == nil and t.packed_ints == nil")]
    [InlineData("game.Node", "value: 1 next { value: 2 next { value: 3 } }", "return t.next.next.value == 3 and t.next.next.next == nil")]
    [InlineData("legacy.Player", "name: \"ann\" level: 0 scores: 1 scores: 2 packed_scores: 3 packed_scores: 4 color: BLUE vip: false",
        "return t.name == 'ann' and t.level == 0 and t.scores[2] == 2 and t.packed_scores[2] == 4 and t.color == 'BLUE' and t.vip == false and t.title == nil")]
    public void Protoc_bytes_decode_to_the_table_and_encode_back_the_same(string type, string text, string check)
    {
        // Lua integers are signed 64-bit, so the u64 value 18446744073709551615 is expected as -1.
        // Presence counts too: "maybe: 0" decodes to 0, while leaving it out gives nil, although
        // an absent i32 reads as 0. The 1 / t.d checks tell -0 from 0, which compare equal.
        byte[] reference = _protoc.Encode(type, text);
        Assert.True(Check(type, reference, check), $"decoded table of {type} is not as expected");
        byte[] again = Call("roundtrip", type, reference);
        // Equal bytes require pb to write the fields in protoc's order, to leave out the defaults
        // protoc leaves out and to keep the explicit zeros it keeps, such as level: 0 in
        // legacy.Player. Hex makes a difference readable.
        Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(again));
        Assert.Equal(_protoc.Decode(type, reference), _protoc.Decode(type, again));
    }

    /// <summary>Tables pb encodes; protoc decodes them to the expected text.</summary>
    [Theory]
    [InlineData("game.Scalars", "{ i32 = -1, i64 = '#-9007199254740993', u64 = -1, s32 = -2, d = 0.125, b = false, s = '', kind = 2, maybe = 0 }",
        "d: 0.125\ni32: -1\ni64: -9007199254740993\nu64: 18446744073709551615\ns32: -2\nkind: TURTLE\nmaybe: 0\n")]
    [InlineData("game.Spawn", "{ wave = 0, fish = { { id = 1, kind = 'BOSS', flags = { 7, 8 } }, { id = 2.0, boss = true } } }",
        "fish {\n  id: 1\n  kind: BOSS\n  flags: 7\n  flags: 8\n}\nfish {\n  id: 2\n  boss: true\n}\n")]
    [InlineData("game.Bag", "{ counts = { gold = 3 }, by_id = { [7] = { id = 7 } }, coins = 0, kinds = { 'SHARK', 0 } }",
        "counts {\n  key: \"gold\"\n  value: 3\n}\nby_id {\n  key: 7\n  value {\n    id: 7\n  }\n}\ncoins: 0\nkinds: SHARK\nkinds: KIND_NONE\n")]
    [InlineData("legacy.Player", "{ name = 'bo', level = 1, title = 'novice', tag = '\\0', scores = { 5 }, packed_scores = { 6, 7 } }",
        "name: \"bo\"\nlevel: 1\ntitle: \"novice\"\nscores: 5\npacked_scores: 6\npacked_scores: 7\ntag: \"\\000\"\n")]
    public void Pb_bytes_decode_in_protoc_to_the_expected_text(string type, string table, string expected)
    {
        // Values equal to the default vanish from the output (wave = 0, b = false, s = ''), but
        // those with presence stay: maybe = 0 and coins = 0, which belongs to a oneof. Inputs may
        // differ in form from the field: 2.0 is taken as the integer 2, '#-9007199254740993' as an
        // int64, and an enum by name or by number.
        byte[] ours = Call("encode", type, table);
        Assert.Equal(expected, _protoc.Decode(type, ours));
    }

    [Fact]
    public void Unknown_fields_mismatched_wire_types_and_groups_are_skipped()
    {
        // game.Scalars read as game.Node: field 1 is a double there (wire type 1, Node.value wants a varint),
        // field 2 a float (Node.next wants a message); the rest are unknown to Node
        byte[] scalars = _protoc.Encode("game.Scalars", "d: 1.5 f: 2 i32: 3 s: \"x\" kind: SHARK");
        // A known number with the wrong wire type counts as unknown, so value keeps its default 0
        // and next stays nil instead of being misread.
        Assert.True(Check("game.Node", scalars, "return t.value == 0 and t.next == nil"));
        // a group (field 20, wire types 3 and 4) with a nested group inside, between two known fields
        byte[] withGroup = [0x08, 0x05, 0xA3, 0x01, 0x08, 0x01, 0xAB, 0x01, 0xAC, 0x01, 0xA4, 0x01, 0x12, 0x02, 0x08, 0x06];
        // 08 05 sets value to 5. A3 01 is 163 = 20 * 8 + 3, the start of group 20; AB 01 and AC 01
        // open and close group 21 inside it, and A4 01 closes group 20. The 08 01 between them
        // looks like value = 1 and must not overwrite the 5. 12 02 08 06 is next with value 6.
        Assert.True(Check("game.Node", withGroup, "return t.value == 5 and t.next.value == 6"));
    }

    [Fact]
    public void Maps_with_many_entries_survive_a_round_trip_through_protoc()
    {
        // Lua gives no order for map keys, so the check is on values and not on bytes. The entry d
        // = 0 has a default value but must survive as a key.
        byte[] ours = Call("encode", "game.Bag", "{ counts = { a = 1, b = 2, c = 3, d = 0 } }");
        byte[] theirs = _protoc.Encode("game.Bag", _protoc.Decode("game.Bag", ours));
        Assert.True(Check("game.Bag", theirs, "return t.counts.a == 1 and t.counts.b == 2 and t.counts.c == 3 and t.counts.d == 0"));
    }

    [Fact]
    public void Schema_queries()
    {
        // Names come back with a leading dot but are accepted with or without it. pb.field finds a
        // field by name or by number, and pb.enum maps both ways; an unknown name or number gives
        // nil, not an error. The sixth value of pb.fields is the oneof, so coins and pet both
        // report reward. Defaults of legacy.Player are those its schema declares, while
        // game.Scalars gets zero, empty string and the first enum name.
        Run("""
            local name, base, kind = pb.type 'game.Fish'
            assert(name == '.game.Fish' and base == 'Fish' and kind == 'message', name)
            assert(select(3, pb.type '.game.Kind') == 'enum')
            assert(pb.type 'game.Nothing' == nil)
            local seen = {}
            for n, b, k in pb.types() do seen[n] = k end
            assert(seen['.game.Bag'] == 'message' and seen['.legacy.Player.Color'] == 'enum' and seen['.game.Bag.CountsEntry'] == 'map')
            local fields = {}
            for fname, number, ftype, default, label, oneof in pb.fields 'game.Bag' do
              fields[#fields + 1] = table.concat({ fname, number, ftype, tostring(default), label, tostring(oneof) }, ' ')
            end
            assert(fields[1] == 'packed_ints 1 int32 nil packed nil', fields[1])
            assert(fields[3] == 'weights 3 double nil repeated nil', fields[3])
            assert(fields[6] == 'coins 6 int32 nil optional reward', fields[6])
            assert(fields[8] == 'pet 8 .game.Fish nil optional reward', fields[8])
            local n, num, t, d, l = pb.field('legacy.Player', 'title')
            assert(num == 3 and t == 'string' and d == 'novice' and l == 'optional')
            assert(pb.field('legacy.Player', 5) == 'color')
            assert(select(5, pb.field('legacy.Player', 1)) == 'required')
            assert(pb.field('legacy.Player', 'nothing') == nil)
            assert(pb.enum('game.Kind', 'BOSS') == 7 and pb.enum('game.Kind', 2) == 'TURTLE' and pb.enum('game.Kind', 99) == nil)
            local d = pb.defaults 'legacy.Player'
            assert(d.level == 1 and d.title == 'novice' and d.speed == 1.5 and d.color == 'GREEN' and d.vip == true and d.tag == 'a\1b')
            local d3 = pb.defaults 'game.Scalars'
            assert(d3.i32 == 0 and d3.s == '' and d3.kind == 'KIND_NONE')
            """);
    }

    [Fact]
    public void Options_switch_enum_and_int64_forms_and_defaults()
    {
        // An option stays set until its counterpart is given, so the steps build on each other and
        // their order matters. '\10\1x' holds only field 1 with the text x, leaving level absent:
        // use_default_values reports its declared 1, auto_default_values leaves it nil. '\24\0' is
        // 3 * 8 + 0, field 3 as a varint, then the zero that is written only under
        // encode_default_values. The '#' strings must encode back to the same bytes.
        Run("""
            local bytes = pb.encode('game.Scalars', { kind = 'SHARK', i64 = math.maxinteger, u64 = -1, i32 = 5 })
            pb.option 'enum_as_value'
            assert(pb.decode('game.Scalars', bytes).kind == 1)
            pb.option 'enum_as_name'
            pb.option 'int64_as_string'
            local t = pb.decode('game.Scalars', bytes)
            assert(t.i64 == '#9223372036854775807' and t.u64 == '#18446744073709551615' and t.i32 == 5, tostring(t.u64))
            assert(pb.encode('game.Scalars', t) == bytes)
            pb.option 'int64_as_hexstring'
            assert(pb.decode('game.Scalars', bytes).u64 == '#0xffffffffffffffff')
            pb.option 'int64_as_number'
            pb.option 'no_default_values'
            assert(pb.decode('game.Scalars', '').i32 == nil)
            pb.option 'use_default_values'
            assert(pb.decode('legacy.Player', '\10\1x').level == 1)
            pb.option 'auto_default_values'
            assert(pb.decode('legacy.Player', '\10\1x').level == nil)
            pb.option 'decode_default_array'
            assert(type(pb.decode('game.Bag', '').names) == 'table')
            pb.option 'no_decode_default_array'
            pb.option 'encode_default_values'
            assert(pb.encode('game.Scalars', { i32 = 0 }) == '\24\0')
            pb.option 'no_encode_default_values'
            assert(pb.encode('game.Scalars', { i32 = 0 }) == '')
            assert(not pcall(pb.option, 'no_such_option'))
            """);
    }

    [Fact]
    public void Decode_fills_a_given_table_and_clear_drops_types()
    {
        // Decoding into a table returns that same table and leaves keys the message lacks alone.
        // Clearing one type does not touch types that refer to it: Spawn remains, and fails only
        // when a fish has to be encoded. After a full clear a new load brings the types back;
        // '\8\3' is field 1 with the varint 3.
        Run("""
            local into = { keep = 1 }
            assert(pb.decode('game.Fish', pb.encode('game.Fish', { id = 3 }), into) == into and into.keep == 1 and into.id == 3)
            pb.clear 'game.Fish'
            assert(pb.type 'game.Fish' == nil and pb.type 'game.Spawn' ~= nil)
            -- a field whose type was dropped says so when used
            local ok, err = pcall(pb.encode, 'game.Spawn', { fish = { {} } })
            assert(not ok and err:find("type '.game.Fish' of field 'Spawn.fish' is not loaded", 1, true), err)
            pb.clear()
            assert(pb.type 'game.Spawn' == nil)
            local ok2, err2 = pcall(pb.encode, 'game.Spawn', {})
            assert(not ok2 and err2:find("type 'game.Spawn' does not exist", 1, true), err2)
            assert(pb.load(SET))
            assert(pb.decode('game.Fish', '\8\3').id == 3)
            """);
    }

    [Fact]
    public void An_encode_inside_a_finalizer_during_an_encode_keeps_both_intact()
    {
        // Makes finalizers call pb.encode while an outer pb.encode is running; any buffer the two
        // shared would show up as damaged bytes in one of them. keep is released only after the
        // first full collection, so the 300 objects become garbage just before the long encode,
        // and the small pause and large step multiplier make the collector work during it. The
        // last full collection runs the finalizers still pending, which is why inner can be
        // compared with 300 exactly.
        Run("""
            local inner = 0
            local names = {}
            for i = 1, 20000 do names[i] = i end -- numbers become strings on the way: the collector runs
            local keep = {}
            for i = 1, 300 do
              keep[i] = setmetatable({}, { __gc = function()
                assert(pb.encode('game.Fish', { id = 7 }) == '\8\7')
                inner = inner + 1
              end })
            end
            collectgarbage()
            collectgarbage('incremental', 1, 1000)
            keep = nil
            local bytes = pb.encode('game.Bag', { names = names, coins = 5 })
            collectgarbage('incremental', 200, 100)
            collectgarbage()
            local t = pb.decode('game.Bag', bytes)
            assert(#t.names == 20000 and t.names[19999] == '19999' and t.coins == 5)
            assert(inner == 300, inner)
            """);
    }

    /// <summary>
    /// The limits follow the field's type, not Lua's: 3000000000 fits a Lua integer but exceeds
    /// 2147483647, the largest int32. Strings are accepted for int64 in the '#' form, so that
    /// message also quotes the text it could not read.
    /// </summary>
    [Theory]
    [InlineData("{ i32 = 'ten' }", "field 'Scalars.i32' (int32): number expected, got string")]
    [InlineData("{ i32 = 1.5 }", "field 'Scalars.i32': 1.5 has no integer representation")]
    [InlineData("{ i32 = 3000000000 }", "field 'Scalars.i32': 3000000000 is out of range for int32")]
    [InlineData("{ u32 = -1 }", "field 'Scalars.u32': -1 is out of range for uint32")]
    [InlineData("{ b = 1 }", "field 'Scalars.b' (bool): boolean expected, got number")]
    [InlineData("{ s = {} }", "field 'Scalars.s' (string): string expected, got table")]
    [InlineData("{ kind = 'WHALE' }", "field 'Scalars.kind': 'WHALE' is not a value of enum '.game.Kind'")]
    [InlineData("{ i64 = 'lots' }", "field 'Scalars.i64' (int64): number expected, got string 'lots'")]
    [InlineData("{ d = 'x' }", "field 'Scalars.d' (double): number expected, got string")]
    public void Wrong_types_name_the_field(string table, string message)
    {
        // The Lua helper wants the table as source text, so it goes into a double-quoted Lua
        // string; double quotes inside are escaped, single quotes can stay.
        string error = Error($"encode('game.Scalars', \"{table.Replace("\"", "\\\"")}\")");
        Assert.Contains(message, error);
        Assert.Contains("pb.encode:", error);
    }

    [Fact]
    public void Wrong_shapes_of_nested_values_name_the_field()
    {
        Assert.Contains("field 'Spawn.fish' (.game.Fish): table expected, got number", Error("pb.encode('game.Spawn', { fish = 3 })"));
        Assert.Contains("field 'Spawn.fish' (.game.Fish): table expected, got string", Error("pb.encode('game.Spawn', { fish = { 'x' } })"));
        // The table contains itself, so the depth limit is what ends the recursion.
        Assert.Contains("messages nested deeper than 100", Error("local t = {} t.next = t pb.encode('game.Node', t)"));
        Assert.Contains("bad argument #2 to 'pb.encode' (table expected, got no value)", Error("pb.encode('game.Node')"));
    }

    [Fact]
    public void Damaged_descriptor_sets_are_refused_and_add_nothing()
    {
        // A refused load returns false, a position and a message instead of raising, and leaves
        // the types loaded earlier in place. In the hand-built set '\24\0' gives the field number
        // 0 and '\40\5' its type. The lengths are 7, 12 and 17 bytes, below 128, so one
        // string.char makes a valid varint; a longer piece would need more bytes.
        Run("""
            local ok, pos, err = pb.load('\10\255\255\255\255\7garbage')
            assert(ok == false and type(err) == 'string' and err:find('pb.load:', 1, true), tostring(err))
            -- a truncated copy of the real set
            local ok2, _, err2 = pb.load(SET:sub(1, #SET // 2))
            assert(ok2 == false and err2:find('pb.load:', 1, true))
            assert(pb.type 'game.Fish' ~= nil)
            pb.clear()
            -- a structurally valid set with a field numbered 0: nothing of it is added
            -- FileDescriptorSet{ file { name "x" message_type { name "M" field { name "a" number 0 type INT32 } } } }
            local field = '\10\1a' .. '\24\0' .. '\40\5'
            local msg = '\10\1M' .. '\18' .. string.char(#field) .. field
            local file = '\10\1x' .. '\34' .. string.char(#msg) .. msg
            local ok3, _, err3 = pb.load('\10' .. string.char(#file) .. file)
            assert(ok3 == false and err3:find('bad number 0', 1, true), err3)
            assert(pb.type 'M' == nil)
            """);
    }

    /// <summary>
    /// In the first case 255 255 255 255 7 is the varint 2147483647, with only the 3 bytes of abc
    /// behind it. '\15' is field 1 with wire type 7, and '\99' is 12 * 8 + 3, a group that never
    /// closes. In the last case the inner message is 5 bytes long and its own next claims 9 with a
    /// single byte left.
    /// </summary>
    [Theory]
    [InlineData("'\\10\\255\\255\\255\\255\\7abc'", "length 2147483647 at byte 1 runs past the end (3 bytes left)")]
    [InlineData("'\\10\\255\\255\\255\\255\\255\\255\\255\\255\\127'", "runs past the end")]
    [InlineData("'\\8\\128\\128'", "truncated varint")]
    [InlineData("'\\8' .. ('\\255'):rep(10) .. '\\1'", "varint longer than 10 bytes")]
    [InlineData("'\\33\\1\\2'", "truncated fixed64")]
    [InlineData("'\\15'", "invalid wire type 7")]
    [InlineData("'\\0'", "bad field number 0")]
    [InlineData("'\\99'", "unterminated group")]
    [InlineData("'\\18\\5\\8\\1\\18\\9\\8'", "runs past the end")]
    public void Hostile_bytes_are_clear_errors(string bytes, string message)
    {
        // The bytes arrive as Lua source and are pasted in unquoted, so Lua resolves the escapes
        // and may evaluate an expression such as rep.
        string error = Error($"pb.decode('game.Node', {bytes})");
        Assert.Contains("pb.decode: ", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Deep_nesting_is_bounded()
    {
        // 200 levels pass the limit of 100 and 50 stay under it. After 49 steps inward the table
        // must still have a next, the innermost of the 50.
        _lua.SetGlobal("DEEP", Nested(200));
        Assert.Contains("pb.decode: messages nested deeper than 100", Error("pb.decode('game.Node', DEEP)"));
        _lua.SetGlobal("FIFTY", Nested(50));
        Run("local t = pb.decode('game.Node', FIFTY) for i = 1, 49 do t = t.next end assert(t.next ~= nil)");
    }

    // Node { next { next { ... } } }
    private static byte[] Nested(int levels)
    {
        byte[] inner = [];
        for (int i = 0; i < levels; i++)
        {
            // Builds from the inside out: 0x12 is field 2 with a length, followed by what was
            // built so far. Nested(1) is 12 00 and Nested(2) is 12 02 12 00; zero levels give an
            // empty message.
            inner = [0x12, .. Varint(inner.Length), .. inner];
        }
        return inner;
    }

    /// <summary>
    /// Writes seven bits at a time, lowest first, with the high bit set while more follow: 300
    /// becomes AC 02. v must not be negative, as a negative number would skip the loop and come out
    /// as one byte.
    /// </summary>
    private static byte[] Varint(int v)
    {
        var bytes = new List<byte>();
        while (v >= 0x80)
        {
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        bytes.Add((byte)v);
        return [.. bytes];
    }

    [Fact]
    public void Damaged_bytes_protoc_reads_are_read_to_the_same_values()
    {
        byte[] seed = _protoc.Encode("game.Spawn",
            "wave: 300 fish { id: 1 kind: SHARK path_id: 12 start_time: 1700000000123 flags: 1 flags: 5 } fish { id: -2 kind: BOSS golden: true boss: true }");
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(77);
        int compared = 0;
        for (int i = 0; i < 150; i++)
        {
            byte[] b = (byte[])seed.Clone();
            // The bound is drawn anew on each pass, giving one to three changed bytes. Storing it
            // in a variable first would shift the random sequence and so change the inputs.
            for (int k = 0; k < 1 + random.Next(3); k++)
            {
                b[random.Next(b.Length)] = (byte)random.Next(256);
            }
            string theirs;
            try
            {
                theirs = _protoc.Decode("game.Spawn", b);
            }
            catch (InvalidOperationException)
            {
                continue; // protoc refuses it; pb may read more leniently
            }
            // protoc prints a field it does not know by number, as in "12: 5" or "12 {", so a line
            // starting with digits marks such a case.
            if (System.Text.RegularExpressions.Regex.IsMatch(theirs, @"(?m)^\s*\d+(:| \{)"))
            {
                continue; // unknown fields: protoc keeps them, pb drops them
            }
            // Decodes and encodes in pb, then lets protoc read the result: equal text means pb
            // understood the damaged bytes as protoc did.
            byte[] again = Call("roundtrip", "game.Spawn", b);
            Assert.Equal(theirs, _protoc.Decode("game.Spawn", again));
            compared++;
        }
        // Guards against a test that passes because nearly all of the 150 inputs were skipped.
        Assert.True(compared > 20, $"only {compared} damaged inputs were comparable");
    }

    [Fact]
    public void Fuzzed_bytes_decode_or_fail_cleanly()
    {
        byte[] seed = _protoc.Encode("game.Bag",
            "packed_ints: 1 packed_ints: 300 names: \"abc\" weights: 0.5 counts { key: \"gold\" value: 9 } by_id { key: 4 value { id: 4 kind: BOSS flags: 3 } } pet { id: 2 } best { id: 8 start_time: 99 } kinds: SHARK");
        var random = new Random(1234);
        var cases = new List<byte[]>();
        for (int i = 0; i < 3000; i++)
        {
            byte[] b = (byte[])seed.Clone();
            // The remainder spreads the 3000 cases evenly, 750 for each kind of damage.
            switch (i % 4)
            {
                case 0: // flip a few bytes
                    for (int k = 0; k < 1 + random.Next(4); k++)
                    {
                        b[random.Next(b.Length)] = (byte)random.Next(256);
                    }
                    break;
                case 1: // cut
                    // The end index is below the length, so at least one byte goes; an empty input
                    // is possible.
                    b = b[..random.Next(b.Length)];
                    break;
                case 2: // splice random bytes in
                    // Inserts 1 to 12 bytes before an existing byte, so the tail of the message is
                    // still there but out of step.
                    int at = random.Next(b.Length);
                    byte[] junk = new byte[1 + random.Next(12)];
                    random.NextBytes(junk);
                    b = [.. b[..at], .. junk, .. b[at..]];
                    break;
                default: // pure noise
                    b = new byte[random.Next(64)];
                    random.NextBytes(b);
                    break;
            }
            cases.Add(b);
        }
        // Lets only two outcomes through, 'ok' or 'error'. An error value that is not a string or
        // lacks the "pb.decode: " prefix trips the assert instead of being counted as a refusal.
        Run("""
            function fuzz(bytes)
              local ok, err = pcall(pb.decode, 'game.Bag', bytes)
              if ok then return 'ok' end
              assert(type(err) == 'string' and err:find('pb.decode: ', 1, true), tostring(err))
              return 'error'
            end
            """);
        using LuaFunction fuzz = _lua.GetFunction("fuzz")!;
        int failures = 0;
        foreach (byte[] b in cases)
        {
            if (fuzz.Invoke<byte[], string>(b) == "error")
            {
                failures++;
            }
        }
        // The upper bound of 2999 requires at least one input to decode, and the lower one at
        // least 300 to be refused.
        Assert.InRange(failures, 300, 2999); // both outcomes occur
        _lua.Collect();
    }
}
