/*
 * Turns serialized descriptor sets into the lookup tables that the encoder, decoder and script
 * queries use. `Load` parses and validates into temporary lists through `BuildMessage` and
 * `BuildEnum`, then merges them, so a `FormatException` leaves the earlier types untouched. A full
 * name sits in either the message or the enum table, never both, and once in the load order.
 * Adding or removing types raises `Generation`, which makes fields drop the types they have
 * cached. Name references are kept apart from the types and outlive them.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Scripting.Binding;

namespace Scripting.Modules.Pb;

/// <summary>
/// The types pb knows in one Lua state: what every pb.load added (serialized FileDescriptorSets, parsed
/// with Google.Protobuf's descriptor messages). Names are full names with a leading dot; a field refers
/// to its message or enum type by name and finds it when first used, so sets may load in any order.
/// A set that does not parse or does not make sense adds nothing.
/// </summary>
internal sealed class PbSchema
{
    private readonly Dictionary<string, PbMessageType> _messages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PbEnumType> _enums = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds a name once, at the position of its first load; loading the type again replaces it
    /// without moving it.
    /// </summary>
    private readonly List<string> _order = [];

    // one registry reference per distinct field or enum value name, so decode pushes names without hashing
    private readonly Dictionary<string, int> _nameRefs = new(StringComparer.Ordinal);

    /// <summary>Pushes an interned name string; the first push of a name keeps it in the registry.</summary>
    public unsafe int NameRef(IntPtr L, string name, byte[] utf8)
    {
        // Keyed by text, so fields and enum values with the same name share one reference, and it
        // stays valid when their types are removed or reloaded. `utf8` must be the encoding of
        // `name`, as only the first caller's bytes are used.
        if (!_nameRefs.TryGetValue(name, out int r))
        {
            fixed (byte* p = utf8)
            {
                Native.LuaApi.lua_pushlstring(L, p, (nuint)utf8.Length);
            }
            // `luaL_ref` pops the string, so the Lua stack ends as it began. The caller pushes the
            // name with `lua_rawgeti`, as `PbEnumType.PushName` does.
            r = Native.LuaApi.luaL_ref(L, Native.LuaApi.LUA_REGISTRYINDEX);
            _nameRefs[name] = r;
        }
        return r;
    }

    /// <summary>Changes whenever types come or go (fields resolve their types again).</summary>
    public int Generation { get; private set; }

    public PbOptions Options { get; } = new();

    /// <summary>
    /// Lets scripts write "pkg.Msg" or ".pkg.Msg" for the same type; the tables hold only the
    /// dotted form.
    /// </summary>
    public static string Normalize(string name) => name.StartsWith('.') ? name : "." + name;

    public PbMessageType? FindMessage(string name) => _messages.GetValueOrDefault(Normalize(name));

    public PbEnumType? FindEnum(string name) => _enums.GetValueOrDefault(Normalize(name));

    public PbMessageType RequireMessage(string name, string function)
        => FindMessage(name) ?? throw new LuaBindingException($"{function}: type '{name}' does not exist");

    /// <summary>Every type name in load order (messages and enums).</summary>
    public IEnumerable<string> Names => _order.Where(n => _messages.ContainsKey(n) || _enums.ContainsKey(n));

    /// <summary>Adds the types of a serialized FileDescriptorSet; throws <see cref="FormatException"/> for a damaged one.</summary>
    public void Load(ReadOnlySpan<byte> data)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(data);
        }
        catch (InvalidProtocolBufferException ex)
        {
            // Rethrown as `FormatException` so that callers handle unparsable bytes and invalid
            // descriptors in the same way.
            throw new FormatException("not a FileDescriptorSet: " + ex.Message);
        }
        var messages = new List<PbMessageType>();
        var enums = new List<PbEnumType>();
        foreach (FileDescriptorProto file in set.File)
        {
            bool proto3 = file.Syntax is "proto3";
            bool editions = file.Syntax is "editions";
            // A package "a.b" gives ".a.b" and no package gives the empty string, so appending "."
            // and a type name always yields a leading dot.
            string prefix = file.Package.Length > 0 ? "." + file.Package : "";
            foreach (EnumDescriptorProto e in file.EnumType)
            {
                enums.Add(BuildEnum(prefix, e));
            }
            foreach (DescriptorProto m in file.MessageType)
            {
                BuildMessage(prefix, m, proto3, editions, messages, enums);
            }
        }
        // all or nothing
        foreach (PbMessageType m in messages)
        {
            // This test must come before the two updates below, or the name would already be
            // present and never enter the order.
            if (!_messages.ContainsKey(m.FullName) && !_enums.ContainsKey(m.FullName))
            {
                _order.Add(m.FullName);
            }
            // A new message displaces an enum of the same name. Enums are merged second, so within
            // one set the enum wins such a clash.
            _enums.Remove(m.FullName);
            _messages[m.FullName] = m;
        }
        foreach (PbEnumType e in enums)
        {
            if (!_messages.ContainsKey(e.FullName) && !_enums.ContainsKey(e.FullName))
            {
                _order.Add(e.FullName);
            }
            _messages.Remove(e.FullName);
            _enums[e.FullName] = e;
        }
        // Comes last, once both tables are complete, so fields resolved from now on see the whole
        // set.
        Generation++;
    }

    public void Clear()
    {
        _messages.Clear();
        _enums.Clear();
        _order.Clear();
        Generation++;
    }

    public void Remove(string name)
    {
        string full = Normalize(name);
        // The single `|` runs both removals, where `||` would skip the second. An unknown name
        // leaves `Generation` alone, so cached types stay in use.
        if (_messages.Remove(full) | _enums.Remove(full))
        {
            _order.Remove(full);
            Generation++;
        }
    }

    private static PbEnumType BuildEnum(string prefix, EnumDescriptorProto e)
    {
        if (e.Name.Length == 0)
        {
            throw new FormatException($"an enum in '{prefix}' has no name");
        }
        var t = new PbEnumType(prefix + "." + e.Name, e.Name);
        foreach (EnumValueDescriptorProto v in e.Value)
        {
            t.Add(v.Name, v.Number);
        }
        return t;
    }

    /// <summary>
    /// Appends the message, its enums and, by recursion, its nested messages to the lists. The
    /// message's full name becomes the prefix of what it contains: Inner within ".pkg.Outer" is
    /// ".pkg.Outer.Inner".
    /// </summary>
    private static void BuildMessage(string prefix, DescriptorProto m, bool proto3, bool editions,
        List<PbMessageType> messages, List<PbEnumType> enums)
    {
        if (m.Name.Length == 0)
        {
            throw new FormatException($"a message in '{prefix}' has no name");
        }
        string full = prefix + "." + m.Name;
        var type = new PbMessageType(full, m.Name, proto3) { IsMapEntry = m.Options?.MapEntry == true };
        foreach (OneofDescriptorProto o in m.OneofDecl)
        {
            type.Oneofs.Add(o.Name);
        }
        var numbers = new HashSet<int>();
        foreach (FieldDescriptorProto f in m.Field)
        {
            if (f.Name.Length == 0)
            {
                throw new FormatException($"a field of '{full}' has no name");
            }
            // Field numbers run from 1 to 2^29 - 1, the protobuf limit, and `Add` returns false
            // for a repeat. `Seal` relies on this when it uses the numbers as array indexes.
            if (f.Number < 1 || f.Number > 536870911 || !numbers.Add(f.Number))
            {
                throw new FormatException($"field '{m.Name}.{f.Name}' has the bad number {f.Number}");
            }
            var kind = (PbKind)(int)f.Type;
            if (!f.HasType)
            {
                // A descriptor may give a type name without saying whether it is a message or an
                // enum. Message is assumed here, and `PbField` changes it to Enum if the name
                // resolves to one.
                kind = f.HasTypeName ? PbKind.Message : throw new FormatException($"field '{m.Name}.{f.Name}' has no type");
            }
            if (!Enum.IsDefined(kind))
            {
                throw new FormatException($"field '{m.Name}.{f.Name}' has the unknown type {(int)f.Type}");
            }
            if (kind is PbKind.Message or PbKind.Enum or PbKind.Group && f.TypeName.Length == 0)
            {
                throw new FormatException($"field '{m.Name}.{f.Name}' names no type");
            }
            bool repeated = f.Label == FieldDescriptorProto.Types.Label.Repeated;
            // A proto3 `optional` field is described as the only member of a synthetic oneof. It
            // counts as an ordinary field with presence, so scripts see no oneof for it.
            bool inOneof = f.HasOneofIndex && !f.Proto3Optional;
            if (f.HasOneofIndex && (f.OneofIndex < 0 || f.OneofIndex >= m.OneofDecl.Count))
            {
                throw new FormatException($"field '{m.Name}.{f.Name}' names a oneof that does not exist");
            }
            bool packable = kind is not (PbKind.String or PbKind.Bytes or PbKind.Message or PbKind.Group);
            // An explicit packed option decides; without one, proto3 and editions files pack and
            // proto2 files do not. Strings, bytes, messages and groups are never packed.
            bool packed = repeated && packable && (f.Options is { HasPacked: true } o2 ? o2.Packed : proto3 || editions);
            type.Declared.Add(new PbField(type, f.Name, f.Number, kind)
            {
                TypeName = f.TypeName.Length > 0 ? Qualify(f.TypeName, full) : null,
                Repeated = repeated,
                Required = f.Label == FieldDescriptorProto.Types.Label.Required,
                Packed = packed,
                Implicit = proto3 && !repeated && !f.Proto3Optional && !inOneof && kind != PbKind.Message,
                DefaultText = f.HasDefaultValue ? f.DefaultValue : null,
                OneofIndex = inOneof ? f.OneofIndex : -1,
            });
        }
        // Needs the complete field list, so it follows the loop.
        type.Seal();
        messages.Add(type);
        foreach (EnumDescriptorProto e in m.EnumType)
        {
            enums.Add(BuildEnum(full, e));
        }
        foreach (DescriptorProto nested in m.NestedType)
        {
            BuildMessage(full, nested, proto3, editions, messages, enums);
        }
    }

    // protoc writes full names (".pkg.Type"); a relative one is taken relative to the package
    private static string Qualify(string typeName, string scope)
    {
        if (typeName.StartsWith('.'))
        {
            return typeName;
        }
        // Drops the last segment of the message's own name: "Other" used in ".pkg.Msg" becomes
        // ".pkg.Other", and in ".Msg", where the dot is at 0, ".Other". In a nested message the
        // result is relative to the enclosing message.
        int dot = scope.LastIndexOf('.');
        return (dot > 0 ? scope[..dot] : "") + "." + typeName;
    }
}
