namespace Scripting.Modules.Pb;

/// <summary>The switches of pb.option in one Lua state.</summary>
internal sealed class PbOptions
{
    public bool EnumAsName = true;

    /// <summary>0: integers; 1: "#" and the decimal digits; 2: "#0x" and hex digits (values that do not fit 32 bits).</summary>
    public int Int64Mode;

    /// <summary>0: auto (defaults for proto3 only); 1: none; 2: always.</summary>
    public int DefaultsMode;

    public bool EncodeDefaultValues;

    public bool DecodeDefaultArray;

    /// <summary>Applies one option by name; false for a name pb does not know.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsName = true; return true;
            case "enum_as_value": EnumAsName = false; return true;
            case "int64_as_number": Int64Mode = 0; return true;
            case "int64_as_string": Int64Mode = 1; return true;
            case "int64_as_hexstring": Int64Mode = 2; return true;
            case "auto_default_values": DefaultsMode = 0; return true;
            case "no_default_values": DefaultsMode = 1; return true;
            case "use_default_values": DefaultsMode = 2; return true;
            case "encode_default_values": EncodeDefaultValues = true; return true;
            case "no_encode_default_values": EncodeDefaultValues = false; return true;
            case "decode_default_array": DecodeDefaultArray = true; return true;
            case "no_decode_default_array": DecodeDefaultArray = false; return true;
            default: return false;
        }
    }
}
