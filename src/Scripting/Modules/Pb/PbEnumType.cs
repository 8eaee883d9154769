using System.Text;

namespace Scripting.Modules.Pb;

/// <summary>An enum of a loaded schema: names to numbers and back (the first name of a number wins).</summary>
internal sealed class PbEnumType
{
    public PbEnumType(string fullName, string name)
    {
        FullName = fullName;
        Name = name;
    }

    public string FullName { get; }

    public string Name { get; }

    public List<(string Name, int Number)> Values { get; } = [];

    public Dictionary<string, int> ByName { get; } = new(StringComparer.Ordinal);

    private readonly Dictionary<int, byte[]> _names = [];
    private readonly Dictionary<int, int> _nameRefs = [];

    /// <summary>Pushes the value's name (interned through the schema); false for a number the enum does not name.</summary>
    public bool PushName(IntPtr L, PbSchema schema, int number)
    {
        if (!_nameRefs.TryGetValue(number, out int r))
        {
            byte[]? bytes = NameOf(number);
            if (bytes is null)
            {
                return false;
            }
            r = schema.NameRef(L, Encoding.UTF8.GetString(bytes), bytes);
            _nameRefs[number] = r;
        }
        Native.LuaApi.lua_rawgeti(L, Native.LuaApi.LUA_REGISTRYINDEX, r);
        return true;
    }

    /// <summary>The UTF-8 bytes of the value's name, or null for a number the enum does not name.</summary>
    public byte[]? NameOf(int number) => _names.GetValueOrDefault(number);

    public void Add(string name, int number)
    {
        Values.Add((name, number));
        ByName.TryAdd(name, number);
        _names.TryAdd(number, Encoding.UTF8.GetBytes(name));
    }

    /// <summary>The default value: the first value listed (proto3 requires it to be zero).</summary>
    public int FirstNumber => Values.Count > 0 ? Values[0].Number : 0;
}
