using Scripting.Binding;
using System.Text;

namespace Scripting.Modules.Pb;

/// <summary>One field of a message type, as the encoder and decoder need it.</summary>
internal sealed class PbField
{
    public PbField(PbMessageType owner, string name, int number, PbKind kind)
    {
        Owner = owner;
        Name = name;
        NameBytes = Encoding.UTF8.GetBytes(name);
        Number = number;
        Kind = kind;
    }

    public PbMessageType Owner { get; }

    public string Name { get; }

    public byte[] NameBytes { get; }

    /// <summary>The registry reference of the name string (0 until first pushed).</summary>
    public int NameRef;

    public int Number { get; }

    public PbKind Kind { get; set; }

    /// <summary>The full name (".pkg.Type") of the message or enum type, for those kinds.</summary>
    public string? TypeName { get; init; }

    public bool Repeated { get; init; }

    public bool Required { get; init; }

    /// <summary>Repeated scalars written as one length-delimited run.</summary>
    public bool Packed { get; init; }

    /// <summary>proto3 scalar without presence: its zero value is not written and is filled in on decode.</summary>
    public bool Implicit { get; init; }

    /// <summary>The declared default (proto2 [default = ...]) in descriptor text form, or null.</summary>
    public string? DefaultText { get; init; }

    public int OneofIndex { get; init; } = -1;

    /// <summary>Position in the owner's field list (decoders mark seen fields by it).</summary>
    public int Index { get; set; }

    // resolved lazily against the schema: types may be loaded in any order
    private int _generation = -1;
    private PbMessageType? _message;
    private PbEnumType? _enum;

    public PbMessageType? MessageType(PbSchema schema)
    {
        Resolve(schema);
        return _message;
    }

    public PbEnumType? EnumType(PbSchema schema)
    {
        Resolve(schema);
        return _enum;
    }

    /// <summary>The message type or a clear error when it is not loaded.</summary>
    public PbMessageType RequireMessage(PbSchema schema)
        => MessageType(schema) ?? throw new LuaBindingException($"type '{TypeName}' of field '{Owner.Name}.{Name}' is not loaded");

    private void Resolve(PbSchema schema)
    {
        if (_generation == schema.Generation)
        {
            return;
        }
        _message = null;
        _enum = null;
        if (TypeName is not null)
        {
            _message = schema.FindMessage(TypeName);
            _enum = _message is null ? schema.FindEnum(TypeName) : null;
            if (Kind == PbKind.Message && _message is null && _enum is not null)
            {
                Kind = PbKind.Enum;
            }
        }
        _generation = schema.Generation;
    }

    /// <summary>True for a map field (a repeated field of a map-entry message type).</summary>
    public bool IsMap(PbSchema schema) => Repeated && Kind == PbKind.Message && MessageType(schema)?.IsMapEntry == true;

    public bool IsScalar => Kind is not (PbKind.Message or PbKind.Group or PbKind.String or PbKind.Bytes);

    /// <summary>The type name scripts see: "int32", "string", ... or the full name of a message or enum.</summary>
    public string TypeLabel => Kind switch
    {
        PbKind.Message or PbKind.Enum or PbKind.Group => TypeName ?? "?",
        _ => Kind.ToString().ToLowerInvariant(),
    };

    public string Label => Repeated ? (Packed ? "packed" : "repeated") : Required ? "required" : "optional";
}
