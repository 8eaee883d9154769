/*
 * Builds one spawn message in Lua, encodes it once as JSON, protobuf and sproto, and times only
 * the decoding. The two binary formats need schemas, which are assembled here in code: a
 * serialized descriptor set for pb and a sproto schema bundle for sproto.core. Setup hands both to
 * the script as globals, and the script leaves behind three decode functions that the benchmarks
 * call.
 */
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Scripting.Bench;

/// <summary>
/// Decoding a typical game message into Lua tables: a fish-spawn list of 200 entries (id, kind, path
/// id, a 64-bit start time, two flags and a short list), as pb, as sproto and, the baseline, as JSON
/// through cjson. Each benchmark is one decode called from C#. The client's cjson against lua-cjson (the C
/// library) is measured by <see cref="DecodePairedRun"/> ("decode-paired").
/// </summary>
[MemoryDiagnoser]
public class DecodeBenchmarks
{
    private LuaState _state = null!;
    private LuaFunction _json = null!;
    private LuaFunction _pb = null!;
    private LuaFunction _sproto = null!;

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        // Both globals must be set before the script runs, because it loads the schemas from them
        // at its start.
        _state.SetGlobal("PBSET", SpawnDescriptorSet());
        _state.SetGlobal("SPSCHEMA", SpawnSprotoSchema());
        // The encoded texts are locals captured by the decode functions, so encoding happens once
        // and isn't timed. Entry 7 is the first golden one and entry 50 the first boss. The start
        // times are far above the 32-bit range, which makes the decoders handle 64-bit integers. A
        // failed assert makes the result not Ok and ends the setup.
        var r = _state.DoString("""
            local cjson, pb, core = require 'cjson', require 'pb', require 'sproto.core'
            assert(pb.load(PBSET))
            local sp = core.newproto(SPSCHEMA)
            local Spawn = core.querytype(sp, 'Spawn')
            local fish = {}
            for i = 1, 200 do
              fish[i] = { id = i, kind = i % 20 + 1, path_id = 1000 + i, start_time = 1700000000000 + i * 37,
                golden = i % 7 == 0, boss = i % 50 == 0, flags = { i % 3, i % 5 } }
            end
            local spawn = { wave = 12, fish = fish }
            local json = cjson.encode(spawn)
            local pbBytes = pb.encode('bench.Spawn', spawn)
            local spBytes = core.encode(Spawn, spawn)
            -- the three decode to the same data
            local a, b, c = cjson.decode(json), pb.decode('bench.Spawn', pbBytes), core.decode(Spawn, spBytes)
            for i = 1, 200 do
              assert(a.fish[i].start_time == b.fish[i].start_time and b.fish[i].start_time == c.fish[i].start_time)
              assert(a.fish[i].golden == b.fish[i].golden and b.fish[i].flags[2] == c.fish[i].flags[2])
            end
            SIZES = { json = #json, pb = #pbBytes, sproto = #spBytes }
            function decode_json() return cjson.decode(json) end
            function decode_pb() return pb.decode('bench.Spawn', pbBytes) end
            function decode_sproto() return core.decode(Spawn, spBytes) end
            """, "=bench");
        if (!r.Ok)
        {
            throw new InvalidOperationException(r.Error);
        }
        // The script defines these globals in its last lines, so they exist once the result has
        // been checked.
        _json = _state.GetFunction("decode_json")!;
        _pb = _state.GetFunction("decode_pb")!;
        _sproto = _state.GetFunction("decode_sproto")!;
        Console.WriteLine($"// sizes: json {_state.GetGlobal("SIZES.json")} B, pb {_state.GetGlobal("SIZES.pb")} B, sproto {_state.GetGlobal("SIZES.sproto")} B");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _json.Dispose();
        _pb.Dispose();
        _sproto.Dispose();
        _state.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void CJsonDecode() => _json.Call();

    [Benchmark]
    public void PbDecode() => _pb.Call();

    [Benchmark]
    public void SprotoDecode() => _sproto.Call();

    /// <summary>bench.proto: Fish { id, kind, path_id, start_time (int64), golden, boss, repeated flags } and Spawn { repeated fish, wave }.</summary>
    private static byte[] SpawnDescriptorSet()
    {
        // Describes one protobuf field. Only a field of message type needs typeName; the scalar
        // ones leave it unset.
        FieldDescriptorProto F(string name, int number, FieldDescriptorProto.Types.Type type, bool repeated = false, string? typeName = null)
        {
            var f = new FieldDescriptorProto
            {
                Name = name,
                Number = number,
                Type = type,
                Label = repeated ? FieldDescriptorProto.Types.Label.Repeated : FieldDescriptorProto.Types.Label.Optional,
            };
            if (typeName is not null)
            {
                f.TypeName = typeName;
            }
            return f;
        }
        var fish = new DescriptorProto { Name = "Fish" };
        // The names must match the keys of the Lua tables built in Setup, since pb.encode finds
        // the values by field name. Numbers start at 1, as protobuf requires, while the sproto
        // tags below start at 0.
        fish.Field.Add(F("id", 1, FieldDescriptorProto.Types.Type.Int32));
        fish.Field.Add(F("kind", 2, FieldDescriptorProto.Types.Type.Int32));
        fish.Field.Add(F("path_id", 3, FieldDescriptorProto.Types.Type.Int32));
        fish.Field.Add(F("start_time", 4, FieldDescriptorProto.Types.Type.Int64));
        fish.Field.Add(F("golden", 5, FieldDescriptorProto.Types.Type.Bool));
        fish.Field.Add(F("boss", 6, FieldDescriptorProto.Types.Type.Bool));
        fish.Field.Add(F("flags", 7, FieldDescriptorProto.Types.Type.Int32, repeated: true));
        var spawn = new DescriptorProto { Name = "Spawn" };
        // The leading dot makes the name fully qualified: package bench, message Fish.
        spawn.Field.Add(F("fish", 1, FieldDescriptorProto.Types.Type.Message, repeated: true, typeName: ".bench.Fish"));
        spawn.Field.Add(F("wave", 2, FieldDescriptorProto.Types.Type.Uint32));
        var file = new FileDescriptorProto { Name = "bench.proto", Package = "bench", Syntax = "proto3" };
        file.MessageType.Add(fish);
        file.MessageType.Add(spawn);
        // pb.load expects a whole descriptor set, even for a single file.
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }

    /// <summary>.Fish { id 0 kind 1 path_id 2 start_time 3 : integer, golden 4 boss 5 : boolean, flags 6 : *integer } .Spawn { fish 0 : *Fish, wave 1 : integer }.</summary>
    private static byte[] SpawnSprotoSchema()
    {
        // Encodes one field description as a sproto struct, where the first argument of each
        // writer call is the tag within that struct. A field has either a built-in type (0
        // integer, 1 boolean) or the index of a declared type. Since 0 is valid for both, -1 marks
        // the one to leave out. For example, flags writes its name, built-in 0, tag 6 and the
        // array mark, and no type index.
        byte[] Field(string name, int buildin, int type, int tag, bool array)
        {
            var w = new SprotoWriter();
            w.String(0, name);
            if (buildin >= 0)
            {
                w.Small(1, buildin);
            }
            if (type >= 0)
            {
                w.Small(2, type);
            }
            w.Small(3, tag);
            // The mark is written only for arrays; a field without it is a single value.
            if (array)
            {
                w.Small(4, 1);
            }
            return w.ToArray();
        }
        // A type is its name at tag 0 and the list of its encoded fields at tag 1.
        byte[] Type(string name, params byte[][] fields)
        {
            var w = new SprotoWriter();
            w.String(0, name);
            w.Data(1, SprotoWriter.Elements(fields));
            return w.ToArray();
        }
        byte[] fish = Type("Fish",
            Field("id", 0, -1, 0, false), Field("kind", 0, -1, 1, false), Field("path_id", 0, -1, 2, false),
            Field("start_time", 0, -1, 3, false), Field("golden", 1, -1, 4, false), Field("boss", 1, -1, 5, false),
            Field("flags", 0, -1, 6, true));
        // The type index 0 given for fish is the position of Fish in the list passed to Elements
        // below. Changing the order there means changing this index too.
        byte[] spawn = Type("Spawn", Field("fish", -1, 0, 0, true), Field("wave", 0, -1, 1, false));
        var group = new SprotoWriter();
        // The outermost struct carries the type list at tag 0, the form core.newproto reads.
        group.Data(0, SprotoWriter.Elements(fish, spawn));
        return group.ToArray();
    }
}
