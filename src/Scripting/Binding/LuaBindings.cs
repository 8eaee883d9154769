using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// The bound types of one state, by C# type and by descriptor id. Objects of a C# type that is not
/// bound are pushed with the descriptor of their nearest bound base class (at least the opaque root,
/// which has no members), so any object can travel through a script and back.
/// <para>
/// Binding is lazy: registering a class records its descriptor (name, base, ancestor set) at once, but
/// its description runs and its Lua tables are built only when first needed: when a script reads its
/// name from the namespace table (the namespace tables' <c>__index</c> builds it, then it sits in the
/// table like any other value), when an object of it (or of a class derived from it) is pushed, or when
/// a derived class is built. Start-up pays only for the classes the first scripts use; scripts see no
/// difference (<c>pairs</c> over a namespace builds what it still holds back first).
/// </para>
/// </summary>
public sealed unsafe class LuaBindings
{
    private readonly LuaState _state;
    private readonly List<TypeDescriptor> _byId = [null!];
    private readonly Dictionary<Type, TypeDescriptor> _byType = [];
    private readonly Dictionary<Type, TypeDescriptor> _resolved = [];

    // script names not built yet ("Kelvane.Util") and how to build them
    private readonly Dictionary<string, Action> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);
    private readonly List<Reference.BoundEnum> _enums = [];
    private LuaFunction? _loader;
    private LuaFunction? _loadAll;

    internal LuaBindings(LuaState state)
    {
        _state = state;
    }

    /// <summary>Every bound class, in binding order.</summary>
    public IEnumerable<TypeDescriptor> Types => _byId.Skip(1);

    /// <summary>
    /// Every class and enumeration bound so far, as registered: the descriptions are read again into
    /// recording builders (nothing is built). For the generated API reference.
    /// </summary>
    public Reference.BindingReport Describe() =>
        new([.. _byId.Skip(1).Where(d => d.Describe is not null).Select(d => d.Describe!())], [.. _enums]);

    /// <summary>Builds every class registered and still held back (tools and checks that need the whole binding made).</summary>
    public void BuildAll()
    {
        foreach (var d in _byId.Skip(1).ToList())
        {
            EnsureBuilt(d);
        }
    }

    /// <summary>Script names registered but not built yet.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>The descriptor bound for exactly <paramref name="type"/>, or null.</summary>
    public TypeDescriptor? Find(Type type) => _byType.GetValueOrDefault(type);

    internal TypeDescriptor Descriptor(int id) => _byId[id];

    /// <summary>The descriptor an object of runtime type <paramref name="type"/> is pushed with (built).</summary>
    internal TypeDescriptor DescriptorFor(Type type)
    {
        if (!_resolved.TryGetValue(type, out var d))
        {
            d = _byType[typeof(object)];
            for (Type? t = type; t is not null; t = t.BaseType)
            {
                if (_byType.TryGetValue(t, out var found))
                {
                    d = found;
                    break;
                }
            }
            _resolved[type] = d;
        }
        if (d.Build is not null || d.BuildError is not null)
        {
            EnsureBuilt(d);
        }
        return d;
    }

    private int _classTypesRef;

    /// <summary>Remembers the class table at <paramref name="idx"/> as the table of <paramref name="d"/>.</summary>
    internal void RegisterClassTable(IntPtr L, int idx, TypeDescriptor d)
    {
        if (_classTypesRef == 0)
        {
            LuaApi.lua_createtable(L, 0, 64);
            _classTypesRef = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
        }
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _classTypesRef);
        LuaApi.lua_pushvalue(L, idx);
        LuaApi.lua_pushinteger(L, d.Id);
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_settop(L, -2);
    }

    /// <summary>The C# type whose class table is at <paramref name="idx"/>, or none (any other value).</summary>
    internal Type? ClassTypeAt(IntPtr L, int idx)
    {
        if (_classTypesRef == 0 || LuaApi.lua_type(L, idx) != LuaApi.LUA_TTABLE)
        {
            return null;
        }
        idx = LuaApi.lua_absindex(L, idx);
        LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, _classTypesRef);
        LuaApi.lua_pushvalue(L, idx);
        bool found = LuaApi.lua_rawget(L, -2) == LuaApi.LUA_TNUMBER;
        long id = found ? LuaApi.lua_tointegerx(L, -1, null) : 0;
        LuaApi.lua_settop(L, -3);
        return found && id > 0 && id < _byId.Count ? _byId[(int)id].Type : null;
    }

    /// <summary>Script name of a C# type for error messages.</summary>
    public string ScriptNameOf(Type type) => _byType.TryGetValue(type, out var d) ? d.Name : type.Name;

    internal static string DefaultScriptName(Type t)
        => string.IsNullOrEmpty(t.Namespace) ? t.Name : t.Namespace + "." + t.Name;

    internal TypeDescriptor Bind<T>(string? scriptName, Action<BindingBuilder<T>> configure) where T : class
        => Bind(typeof(T), TypeSlot<T>.Value, scriptName, configure);

    /// <summary>Binds the static members of a static class, which has no instances to check arguments against.</summary>
    internal TypeDescriptor BindStatic(Type type, string? scriptName, Action<BindingBuilder<StaticClass>> configure)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsAbstract || !type.IsSealed)
        {
            throw new ArgumentException($"{type.FullName} is not a static class; bind it with Bind<T>", nameof(type));
        }
        return Bind(type, TypeSlot.Next(), scriptName, configure);
    }

    private TypeDescriptor Bind<T>(Type type, int slot, string? scriptName, Action<BindingBuilder<T>> configure) where T : class
    {
        ArgumentNullException.ThrowIfNull(configure);
        if (_byType.ContainsKey(type))
        {
            throw new InvalidOperationException($"{type.FullName} is already bound");
        }
        string name = scriptName ?? DefaultScriptName(type);
        TypeDescriptor? baseDesc = null;
        for (Type? t = type.BaseType; t is not null && baseDesc is null; t = t.BaseType)
        {
            baseDesc = _byType.GetValueOrDefault(t);
        }
        var desc = new TypeDescriptor(_byId.Count, name, type, slot, baseDesc);
        desc.Build = () =>
        {
            var builder = new BindingBuilder<T>(_state, name);
            configure(builder);
            builder.Build(desc, publish: true);
        };
        desc.Describe = () =>
        {
            var builder = new BindingBuilder<T>(_state, name) { Record = new Reference.BoundClass(name, type, baseDesc?.Name) };
            configure(builder);
            return builder.Record;
        };
        Add(desc);
        Defer(name, () => EnsureBuilt(desc));
        return desc;
    }

    /// <summary>Builds a class now if it is still held back (its tables, its class table in the namespace).</summary>
    internal void EnsureBuilt(TypeDescriptor d)
    {
        if (d.BuildError is { } failed)
        {
            throw new LuaBindingException($"the binding of {d.Name} failed: {failed}");
        }
        if (d.Build is not { } build)
        {
            return;
        }
        if (d.Base is { } b)
        {
            EnsureBuilt(b);
        }
        d.Build = null;
        _pending.Remove(d.Name);
        try
        {
            build();
        }
        catch (Exception ex)
        {
            // the name stays held back, so every later use reports the failure again
            // a failing type initializer (a conversion's) says only that it failed: its cause is the message
            d.BuildError = (ex is TypeInitializationException { InnerException: { } inner } ? inner : ex).Message;
            _pending[d.Name] = () => EnsureBuilt(d);
            throw new LuaBindingException($"the binding of {d.Name} failed: {d.BuildError}");
        }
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
        _enums.Add(new Reference.BoundEnum(name, typeof(TEnum),
            Enum.GetValues<TEnum>().Select(v => (Enum.GetName(v)!, Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture))).ToList()));
        Defer(name, () => BuildEnum<TEnum>(name));
    }

    private void BuildEnum<TEnum>(string name) where TEnum : struct, Enum
    {
        _pending.Remove(name);
        IntPtr L = _state.CallL;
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
            _state.CallHelper(L, "readonly", 2, 1);
            var table = new LuaTable(_state, L, -1);
            _state.SetGlobal(name, table);
            table.Dispose();
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    // ------------------------------------------------------------------ held-back names

    /// <summary>
    /// Holds <paramref name="name"/> back until a script reads it from its namespace table. A name whose
    /// namespace cannot carry the loader (a name without a namespace, or a namespace that is itself a
    /// class) is built at once.
    /// </summary>
    private void Defer(string name, Action build)
    {
        int dot = name.LastIndexOf('.');
        if (dot <= 0 || dot == name.Length - 1)
        {
            build();
            return;
        }
        string ns = name[..dot];
        // a class that is also a namespace ("A.B" and "A.B.C") is built first, so its table holds the name
        for (int i = ns.IndexOf('.'); ; i = ns.IndexOf('.', i + 1))
        {
            string prefix = i < 0 ? ns : ns[..i];
            if (_pending.TryGetValue(prefix, out var outer))
            {
                outer();
            }
            if (i < 0)
            {
                break;
            }
        }
        _pending[name] = build;
        if (!_namespaces.Contains(ns) && !AttachLoader(ns))
        {
            _pending.Remove(name);
            build();
        }
    }

    private bool AttachLoader(string ns)
    {
        IntPtr L = _state.CallL;
        int top = LuaApi.lua_gettop(L);
        try
        {
            _loader ??= _state.MakeFunction("namespace loader", Load, "wrap1");
            _loadAll ??= _state.MakeFunction("namespace loader", LoadAll, "wrap0");
            _state.PushHelper(L, "namespace");
            LuaText.PushString(L, ns);
            _loader.PushOn(L);
            _loadAll.PushOn(L);
            if (LuaApi.lua_pcall(L, 3, 1, 0) != LuaApi.LUA_OK)
            {
                throw new InvalidOperationException("namespace helper failed: " + LuaText.ToString(L, -1));
            }
            bool ok = LuaApi.lua_toboolean(L, -1) != 0;
            if (ok)
            {
                _namespaces.Add(ns);
            }
            return ok;
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    // loader(fullName): builds a held-back name and returns its value, or nothing
    private int Load(LuaStack s)
    {
        string? name = s.Get<string>(1);
        if (name is null)
        {
            return 0;
        }
        if (!_pending.TryGetValue(name, out var build))
        {
            // "Kelvane.NoSuchClass": nil, as any missing global, and one warning with the nearest class names
            Unknown.Warn("no class is named", name, () => KnownNames(name));
            return 0;
        }
        build();
        _state.PushHelper(s.Handle, "resolve");
        LuaText.PushString(s.Handle, name);
        if (LuaApi.lua_pcall(s.Handle, 1, 1, 0) != LuaApi.LUA_OK)
        {
            throw new LuaBindingException(LuaText.ToString(s.Handle, -1) ?? "(error)");
        }
        return 1;
    }

    /// <summary>The warnings for class names no bound class has, one per name.</summary>
    public UnknownNames Unknown { get; } = new();

    /// <summary>Every script name of a class or enum, built or not.</summary>
    public IEnumerable<string> ScriptNames => _byId.Skip(1).Select(d => d.Name).Concat(_enums.Select(e => e.Name)).Concat(_pending.Keys).Distinct(StringComparer.Ordinal);

    // the names of the namespace first (they are what a misspelling usually meant), then all
    private IEnumerable<string> KnownNames(string name)
    {
        int dot = name.LastIndexOf('.');
        string ns = dot > 0 ? name[..(dot + 1)] : string.Empty;
        var all = ScriptNames.ToList();
        return all.Where(n => n.StartsWith(ns, StringComparison.Ordinal)).Concat(all.Where(n => !n.StartsWith(ns, StringComparison.Ordinal)));
    }

    // loadAll(namespacePrefix): builds every held-back name directly in that namespace
    private int LoadAll(LuaStack s)
    {
        string? ns = s.Get<string>(1);
        if (ns is null)
        {
            return 0;
        }
        foreach (string name in _pending.Keys.Where(n => n.Length > ns.Length + 1 && n.StartsWith(ns, StringComparison.Ordinal)
            && n[ns.Length] == '.' && n.IndexOf('.', ns.Length + 1) < 0).ToList())
        {
            if (_pending.TryGetValue(name, out var build))
            {
                build();
            }
        }
        return 0;
    }
}
