using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// The bound types of one state, by C# type and by descriptor id. Objects of a C# type that is not
/// bound are pushed with the descriptor of their nearest bound base class (at least the opaque root,
/// which has no members), so any object can travel through a script and back.
/// </summary>
public sealed class LuaBindings
{
    private readonly LuaState _state;
    private readonly List<TypeDescriptor> _byId = [null!];
    private readonly Dictionary<Type, TypeDescriptor> _byType = [];
    private readonly Dictionary<Type, TypeDescriptor> _resolved = [];

    internal LuaBindings(LuaState state)
    {
        _state = state;
    }

    /// <summary>Every bound class, in binding order.</summary>
    public IEnumerable<TypeDescriptor> Types => _byId.Skip(1);

    /// <summary>The descriptor bound for exactly <paramref name="type"/>, or null.</summary>
    public TypeDescriptor? Find(Type type) => _byType.GetValueOrDefault(type);

    internal TypeDescriptor Descriptor(int id) => _byId[id];

    /// <summary>The descriptor an object of runtime type <paramref name="type"/> is pushed with.</summary>
    internal TypeDescriptor DescriptorFor(Type type)
    {
        if (_resolved.TryGetValue(type, out var d))
        {
            return d;
        }
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (_byType.TryGetValue(t, out d))
            {
                _resolved[type] = d;
                return d;
            }
        }
        return _byType[typeof(object)];
    }

    /// <summary>Script name of a C# type for error messages.</summary>
    public string ScriptNameOf(Type type) => _byType.TryGetValue(type, out var d) ? d.Name : type.Name;

    internal static string DefaultScriptName(Type t)
        => string.IsNullOrEmpty(t.Namespace) ? t.Name : t.Namespace + "." + t.Name;

    internal TypeDescriptor Bind<T>(string? scriptName, Action<BindingBuilder<T>> configure) where T : class
    {
        if (_byType.ContainsKey(typeof(T)))
        {
            throw new InvalidOperationException($"{typeof(T).FullName} is already bound");
        }
        var builder = new BindingBuilder<T>(_state, scriptName ?? DefaultScriptName(typeof(T)));
        configure(builder);
        TypeDescriptor? baseDesc = null;
        for (Type? t = typeof(T).BaseType; t is not null && baseDesc is null; t = t.BaseType)
        {
            baseDesc = _byType.GetValueOrDefault(t);
        }
        var desc = new TypeDescriptor(_byId.Count, builder.ScriptName, typeof(T), TypeSlot<T>.Value, baseDesc);
        builder.Build(desc, publish: true);
        Add(desc);
        return desc;
    }

    internal void BindOpaqueRoot()
    {
        var builder = new BindingBuilder<object>(_state, "object");
        var desc = new TypeDescriptor(_byId.Count, "object", typeof(object), TypeSlot<object>.Value, null);
        builder.Build(desc, publish: false);
        Add(desc);
    }

    private void Add(TypeDescriptor desc)
    {
        _byId.Add(desc);
        _byType[desc.Type] = desc;
        _resolved.Clear();
    }

    internal void BindEnum<TEnum>(string? scriptName) where TEnum : struct, Enum
    {
        string name = scriptName ?? DefaultScriptName(typeof(TEnum));
        IntPtr L = _state.Handle;
        int top = LuaApi.lua_gettop(L);
        try
        {
            LuaText.PushString(L, name);
            string[] names = Enum.GetNames<TEnum>();
            TEnum[] values = Enum.GetValues<TEnum>();
            LuaApi.lua_createtable(L, 0, names.Length);
            for (int i = 0; i < names.Length; i++)
            {
                LuaText.PushString(L, names[i]);
                LuaMarshal<TEnum>.Push(_state, L, values[i]);
                LuaApi.lua_rawset(L, -3);
            }
            _state.CallHelper("readonly", 2, 1);
            var table = new LuaTable(_state, L, -1);
            _state.SetGlobal(name, table);
            table.Dispose();
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }
}
