using System.Text;

namespace Scripting.Modules.Sproto;

/// <summary>One field of a sproto type.</summary>
internal sealed class SprotoField
{
    public const int Integer = 0;
    public const int Boolean = 1;
    public const int String = 2;
    public const int Double = 3;
    public const int Struct = 4;

    public SprotoField(string name, int tag, int kind)
    {
        Name = name;
        NameBytes = Encoding.UTF8.GetBytes(name);
        Tag = tag;
        Kind = kind;
    }

    public string Name { get; }

    public byte[] NameBytes { get; }

    public int Tag { get; }

    /// <summary><see cref="Integer"/>, <see cref="Boolean"/>, <see cref="String"/>, <see cref="Double"/> or <see cref="Struct"/>.</summary>
    public int Kind { get; }

    /// <summary>For a struct field: the index of its type in the schema.</summary>
    public int TypeIndex { get; init; } = -1;

    public SprotoType? Type { get; set; }

    public bool Array { get; init; }

    /// <summary>A keyed array: the tag of the element field whose value keys the Lua table (-1: none).</summary>
    public int KeyTag { get; init; } = -1;

    /// <summary>A map: elements are (key, value) structs; the Lua table maps the first field to the second.</summary>
    public bool Map { get; init; }

    /// <summary>Fixed-point integers: the Lua number times this is the integer on the wire (0: plain integers).</summary>
    public long Decimal { get; init; }

    /// <summary>Binary strings (no difference on the wire).</summary>
    public bool Binary { get; init; }

    public string KindName => Kind switch
    {
        Integer => Decimal > 0 ? $"integer({Math.Round(Math.Log10(Decimal))})" : "integer",
        Boolean => "boolean",
        String => Binary ? "binary" : "string",
        Double => "double",
        _ => Type?.Name ?? "struct",
    };
}
