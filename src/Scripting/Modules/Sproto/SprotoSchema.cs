/*
 * Turns a binary schema into linked type and protocol objects. Parse first collects raw names,
 * tags and type indexes, because a field or protocol refers to a type by its position in the list
 * and that type may come later. It then builds each type with its fields sorted by tag, links
 * struct fields to their types, resolves the protocols and only then calls the private
 * constructor. The helpers each run a SprotoReader over one element cut out by Elements, and
 * malformed input ends in a LuaBindingException, so no half-linked schema is returned.
 */
using System.Text;
using Scripting.Binding;

namespace Scripting.Modules.Sproto;

/// <summary>
/// A sproto schema in its binary form (what the sproto parser writes): itself a sproto message of
/// the type group { type 0 : *type, protocol 1 : *protocol }, where
/// type { name 0 : string, fields 1 : *field },
/// field { name 0 : string, buildin 1 : integer, type 2 : integer, tag 3 : integer, array 4 : boolean, key 5 : integer, map 6 : boolean }
/// and protocol { name 0 : string, tag 1 : integer, request 2 : integer, response 3 : integer, confirm 4 : boolean }.
/// A schema never changes once built, so several Lua states may share one.
/// </summary>
internal sealed class SprotoSchema
{
    private const string What = "sproto.newproto";

    /// <summary>
    /// Parse is the only caller, so the types arrive here already linked and checked.
    /// </summary>
    private SprotoSchema(SprotoType[] types, SprotoProtocol[] protocols)
    {
        Types = types;
        Protocols = protocols;
        foreach (SprotoType t in types)
        {
            // TryAdd keeps the first of two types with the same name instead of throwing; the
            // later one is still reachable by its index in Types.
            _byName.TryAdd(t.Name, t);
        }
    }

    public SprotoType[] Types { get; }

    public SprotoProtocol[] Protocols { get; }

    private readonly Dictionary<string, SprotoType> _byName = new(StringComparer.Ordinal);

    public SprotoType? Find(string name) => _byName.GetValueOrDefault(name);

    public static SprotoSchema Parse(ReadOnlySpan<byte> bin)
    {
        // Nothing is resolved in this pass: type indexes can only be checked once the number of
        // types is known, and the protocol list may be read before the type list is complete.
        var rawTypes = new List<(string Name, List<RawField> Fields)>();
        var rawProtocols = new List<(string Name, int Tag, int Request, int Response, bool Confirm)>();
        var group = new SprotoReader(bin, What);
        while (group.Next())
        {
            if (group.Tag == 0)
            {
                foreach (ReadOnlySpan<byte> t in Elements(group.Data))
                {
                    rawTypes.Add(ParseType(t));
                }
            }
            else if (group.Tag == 1)
            {
                foreach (ReadOnlySpan<byte> p in Elements(group.Data))
                {
                    rawProtocols.Add(ParseProtocol(p));
                }
            }
        }
        // Positions must match rawTypes exactly, since TypeIndex and the protocols' request and
        // response numbers index this array.
        var types = new SprotoType[rawTypes.Count];
        var fieldsOf = new SprotoField[rawTypes.Count][];
        for (int i = 0; i < rawTypes.Count; i++)
        {
            var fields = new List<SprotoField>();
            foreach (RawField f in rawTypes[i].Fields)
            {
                fields.Add(Build(rawTypes[i].Name, f, rawTypes.Count));
            }
            // SprotoType takes its highest tag from the last field, so the order matters there;
            // sorting also puts equal tags side by side, which lets the loop below find duplicates
            // by comparing neighbours only.
            fields.Sort((a, b) => a.Tag.CompareTo(b.Tag));
            for (int k = 1; k < fields.Count; k++)
            {
                if (fields[k].Tag == fields[k - 1].Tag)
                {
                    throw new LuaBindingException($"{What}: type {rawTypes[i].Name} has tag {fields[k].Tag} twice");
                }
            }
            fieldsOf[i] = [.. fields];
            types[i] = new SprotoType(rawTypes[i].Name, fieldsOf[i]);
        }
        // Linking needs a second pass because a field may name a type further down the list, or
        // its own type. With types A and B, a field of A with TypeIndex 1 can only be linked once
        // B exists.
        foreach (SprotoType t in types)
        {
            foreach (SprotoField f in t.Fields)
            {
                if (f.Kind == SprotoField.Struct)
                {
                    // The index needs no check here: Build has already refused one outside 0 to
                    // the type count.
                    f.Type = types[f.TypeIndex];
                    // The pattern also fails on null, so a key tag that the element type lacks is
                    // refused together with a key that is an array or a struct. A KeyTag of -1
                    // means no key and skips the test.
                    if (f.KeyTag >= 0 && f.Type.ByTag(f.KeyTag) is not { Array: false, Kind: not SprotoField.Struct })
                    {
                        throw new LuaBindingException($"{What}: the key of {t.Name}.{f.Name} is not a plain field of {f.Type.Name}");
                    }
                    if (f.Map && f.Type.Fields.Length != 2)
                    {
                        throw new LuaBindingException($"{What}: the map {t.Name}.{f.Name} needs a type of two fields");
                    }
                }
            }
        }
        var protocols = new SprotoProtocol[rawProtocols.Count];
        for (int i = 0; i < rawProtocols.Count; i++)
        {
            var p = rawProtocols[i];
            protocols[i] = new SprotoProtocol(p.Name, p.Tag, TypeAt(types, p.Request, p.Name), TypeAt(types, p.Response, p.Name), p.Confirm);
        }
        return new SprotoSchema(types, protocols);
    }

    /// <summary>
    /// A negative index is the default left by ParseProtocol when the schema gives no request or
    /// response, and becomes null; an index at or above the type count throws.
    /// </summary>
    private static SprotoType? TypeAt(SprotoType[] types, int index, string protocol)
    {
        if (index < 0)
        {
            return null;
        }
        return index < types.Length ? types[index] : throw new LuaBindingException($"{What}: protocol {protocol} names type {index}, which does not exist");
    }

    /// <summary>
    /// A field as read, before its type is resolved. Buildin, Type and Key are -1 when absent; Tag
    /// is never negative because ParseField refuses that.
    /// </summary>
    private sealed record RawField(string Name, int Buildin, int Type, int Tag, bool Array, int Key, bool Map);

    private static (string, List<RawField>) ParseType(ReadOnlySpan<byte> bin)
    {
        string name = "";
        var fields = new List<RawField>();
        var r = new SprotoReader(bin, What);
        while (r.Next())
        {
            if (r.Tag == 0)
            {
                name = Text(ref r);
            }
            else if (r.Tag == 1)
            {
                foreach (ReadOnlySpan<byte> f in Elements(r.Data))
                {
                    fields.Add(ParseField(f));
                }
            }
        }
        // An absent name and an empty one both end up here, as the name starts out empty.
        if (name.Length == 0)
        {
            throw new LuaBindingException($"{What}: a type has no name");
        }
        return (name, fields);
    }

    private static RawField ParseField(ReadOnlySpan<byte> bin)
    {
        string name = "";
        // -1 can stand for "absent" because Small refuses negative values, so no stored number can
        // collide with it.
        int buildin = -1, type = -1, tag = -1, key = -1;
        bool array = false, map = false;
        var r = new SprotoReader(bin, What);
        while (r.Next())
        {
            // Tags without a case are skipped, so extra entries in a field description do not stop
            // the schema from loading.
            switch (r.Tag)
            {
                case 0: name = Text(ref r); break;
                case 1: buildin = Small(ref r); break;
                case 2: type = Small(ref r); break;
                case 3: tag = Small(ref r); break;
                case 4: array = r.Integer() != 0; break;
                case 5: key = Small(ref r); break;
                case 6: map = r.Integer() != 0; break;
            }
        }
        if (name.Length == 0 || tag < 0)
        {
            throw new LuaBindingException($"{What}: a field has no name or no tag");
        }
        return new RawField(name, buildin, type, tag, array, key, map);
    }

    /// <summary>
    /// Chooses between a built-in kind and a struct by whether Buildin was present. The struct's
    /// Type stays unset here and is filled in by Parse, which has all the types.
    /// </summary>
    private static SprotoField Build(string typeName, RawField f, int typeCount)
    {
        if (f.Buildin >= 0)
        {
            int kind = f.Buildin switch
            {
                0 => SprotoField.Integer,
                1 => SprotoField.Boolean,
                2 => SprotoField.String,
                3 => SprotoField.Double,
                _ => throw new LuaBindingException($"{What}: field {typeName}.{f.Name} has the unknown kind {f.Buildin}"),
            };
            // For a built-in kind the Type number is an option, not a type index: Buildin 0 with
            // Type 2 gives an integer with Decimal 2, and Buildin 2 with Type 1 gives a binary
            // string. Key and Map are not carried over.
            return new SprotoField(f.Name, f.Tag, kind)
            {
                Array = f.Array,
                Decimal = kind == SprotoField.Integer && f.Type > 0 ? f.Type : 0,
                Binary = kind == SprotoField.String && f.Type == 1,
            };
        }
        // This also catches a field with neither Buildin nor Type, whose Type is still -1.
        if (f.Type < 0 || f.Type >= typeCount)
        {
            throw new LuaBindingException($"{What}: field {typeName}.{f.Name} names type {f.Type}, which does not exist");
        }
        if ((f.Key >= 0 || f.Map) && !f.Array)
        {
            throw new LuaBindingException($"{What}: field {typeName}.{f.Name} has a key but is not an array");
        }
        return new SprotoField(f.Name, f.Tag, SprotoField.Struct)
        {
            TypeIndex = f.Type,
            Array = f.Array,
            KeyTag = f.Key,
            Map = f.Map,
        };
    }

    /// <summary>
    /// Request and response stay -1 when absent and are resolved later by TypeAt; only the name and
    /// tag are mandatory.
    /// </summary>
    private static (string, int, int, int, bool) ParseProtocol(ReadOnlySpan<byte> bin)
    {
        string name = "";
        int tag = -1, request = -1, response = -1;
        bool confirm = false;
        var r = new SprotoReader(bin, What);
        while (r.Next())
        {
            switch (r.Tag)
            {
                case 0: name = Text(ref r); break;
                case 1: tag = Small(ref r); break;
                case 2: request = Small(ref r); break;
                case 3: response = Small(ref r); break;
                case 4: confirm = r.Integer() != 0; break;
            }
        }
        if (name.Length == 0 || tag < 0)
        {
            throw new LuaBindingException($"{What}: a protocol has no name or no tag");
        }
        return (name, tag, request, response, confirm);
    }

    /// <summary>
    /// A string lives in the data part, so an inline value means the field has the wrong kind.
    /// Invalid UTF-8 does not throw but decodes to replacement characters.
    /// </summary>
    private static string Text(ref SprotoReader r)
    {
        if (r.Value >= 0)
        {
            throw r.Fail($"tag {r.Tag} should be a string");
        }
        return Encoding.UTF8.GetString(r.Data);
    }

    /// <summary>
    /// Reads a number that must fit a non-negative int. The test runs on the long, before the cast,
    /// so an 8-byte value such as 4294967296 is refused instead of being cut down to 0.
    /// </summary>
    private static int Small(ref SprotoReader r)
    {
        long v = r.Integer();
        if (v < 0 || v > int.MaxValue)
        {
            throw r.Fail($"tag {r.Tag} holds {v}, out of range");
        }
        return (int)v;
    }

    /// <summary>The elements of an array of strings or structs: each a 32-bit length and its bytes.</summary>
    public static List<byte[]> Elements(ReadOnlySpan<byte> data)
    {
        // The elements are copied into arrays because a span cannot be stored in a list. Empty
        // data gives an empty list. The bytes 02 00 00 00 61 62 give one element, 61 62, and leave
        // pos at 6.
        var items = new List<byte[]>();
        int pos = 0;
        while (pos < data.Length)
        {
            if (data.Length - pos < 4)
            {
                throw new LuaBindingException($"{What}: an array element is truncated");
            }
            uint len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data[pos..]);
            // At least 4 bytes are left at this point, so the subtraction cannot go negative, and
            // comparing as unsigned refuses lengths above int.MaxValue before they are cast to
            // int.
            if (len > (uint)(data.Length - pos - 4))
            {
                throw new LuaBindingException($"{What}: an array element declares {len} bytes, {data.Length - pos - 4} are left");
            }
            items.Add(data.Slice(pos + 4, (int)len).ToArray());
            pos += 4 + (int)len;
        }
        return items;
    }
}
