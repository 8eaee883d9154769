using Scripting.Binding.Reference;
using Scripting.Native;

namespace Scripting.Binding;

/// <summary>
/// Describes how a C# class looks to the scripts, one line per member, each a lambda:
/// <code>
/// state.Bind&lt;Calculator&gt;(b =&gt; b
///     .Constructor((double v) =&gt; new Calculator(v))
///     .Static("Add", (double a, double b) =&gt; Calculator.Add(a, b))
///     .Method("Scale", (Calculator c, double f) =&gt; c.Scale(f))
///     .Property("Value", c =&gt; c.Value, (c, v) =&gt; c.Value = v)
///     .Constant("Max", Calculator.Max));
/// </code>
/// Registering the same name again adds an overload (chosen by argument count and types, in
/// registration order). Out parameters come back as extra results by returning a tuple; optional
/// parameters are <see cref="Opt{T}"/>; a params array is a last <see cref="ParamArray{T}"/>. The
/// description runs, and the members are compiled into Lua tables, once: the first time a script
/// touches the class or an object of it reaches Lua (see <see cref="LuaBindings"/>); calls run no reflection.
/// </summary>
public sealed class BindingBuilder<T> where T : class
{
    private readonly LuaState _state;
    private readonly Dictionary<string, MemberCallable> _statics = [];
    private readonly Dictionary<string, MemberCallable> _methods = [];
    private readonly Dictionary<string, LuaCallable> _getters = [];
    private readonly Dictionary<string, LuaCallable> _setters = [];
    private readonly Dictionary<string, LuaCallable> _staticGetters = [];
    private readonly Dictionary<string, LuaCallable> _staticSetters = [];
    private readonly Dictionary<string, object?> _constants = [];
    private MemberCallable? _constructor;

    internal BindingBuilder(LuaState state, string scriptName)
    {
        _state = state;
        ScriptName = scriptName;
    }

    /// <summary>The global dotted name the class table gets ("Kelvane.Util").</summary>
    public string ScriptName { get; }

    /// <summary>Set when the description is only read for the API reference: every member is recorded here.</summary>
    internal BoundClass? Record { get; set; }

    private void Note(BoundMemberKind kind, string name, Overload? o = null, bool raw = false)
    {
        if (Record is not { } record)
        {
            return;
        }
        var m = record.Members.Find(x => x.Name == name && x.Kind == kind);
        if (m is null)
        {
            m = new BoundMember(kind, name);
            record.Members.Add(m);
        }
        if (o is not null)
        {
            m.Signatures.Add(BoundSignature.Of(o.Function, instance: kind == BoundMemberKind.Method));
        }
        else if (raw)
        {
            m.Signatures.Add(new BoundSignature([], null, null, Raw: true));
        }
    }

    private void NoteValue(BoundMemberKind kind, string name, Delegate get, bool writable, object? value = null)
    {
        if (Record is not { } record)
        {
            return;
        }
        record.Members.RemoveAll(x => x.Name == name && x.Kind == kind);
        record.Members.Add(new BoundMember(kind, name)
        {
            ValueType = get.Method.ReturnType,
            Writable = writable,
            Getter = get.Method,
            Value = value,
        });
    }

    private BindingBuilder<T> AddTo(Dictionary<string, MemberCallable> table, string name, bool instance, Overload o)
    {
        Note(instance ? BoundMemberKind.Method : BoundMemberKind.Function, name, o);
        if (table.TryGetValue(name, out var existing))
        {
            existing.Add(o);
        }
        else
        {
            table[name] = new MemberCallable(_state, ScriptName + (instance ? ":" : ".") + name, instance, o);
        }
        return this;
    }

    private BindingBuilder<T> AddStatic(string name, Overload o) => AddTo(_statics, name, false, o);

    private BindingBuilder<T> AddMethod(string name, Overload o) => AddTo(_methods, name, true, o);

    private BindingBuilder<T> AddConstructor(Overload o)
    {
        Note(BoundMemberKind.Constructor, "New", o);
        if (_constructor is null)
        {
            _constructor = new MemberCallable(_state, ScriptName + ".New", false, o);
        }
        else
        {
            _constructor.Add(o);
        }
        return this;
    }

    public BindingBuilder<T> Static<TR>(string name, Func<TR> f) => AddStatic(name, new FuncOverload<TR>(f));

    public BindingBuilder<T> Static(string name, Action f) => AddStatic(name, new ActionOverload(f));

    public BindingBuilder<T> Static<T1, TR>(string name, Func<T1, TR> f) => AddStatic(name, new FuncOverload<T1, TR>(f));

    public BindingBuilder<T> Static<T1>(string name, Action<T1> f) => AddStatic(name, new ActionOverload<T1>(f));

    public BindingBuilder<T> Static<T1, T2, TR>(string name, Func<T1, T2, TR> f) => AddStatic(name, new FuncOverload<T1, T2, TR>(f));

    public BindingBuilder<T> Static<T1, T2>(string name, Action<T1, T2> f) => AddStatic(name, new ActionOverload<T1, T2>(f));

    public BindingBuilder<T> Static<T1, T2, T3, TR>(string name, Func<T1, T2, T3, TR> f) => AddStatic(name, new FuncOverload<T1, T2, T3, TR>(f));

    public BindingBuilder<T> Static<T1, T2, T3>(string name, Action<T1, T2, T3> f) => AddStatic(name, new ActionOverload<T1, T2, T3>(f));

    public BindingBuilder<T> Static<T1, T2, T3, T4, TR>(string name, Func<T1, T2, T3, T4, TR> f) => AddStatic(name, new FuncOverload<T1, T2, T3, T4, TR>(f));

    public BindingBuilder<T> Static<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4> f) => AddStatic(name, new ActionOverload<T1, T2, T3, T4>(f));

    public BindingBuilder<T> Static<T1, T2, T3, T4, T5, TR>(string name, Func<T1, T2, T3, T4, T5, TR> f) => AddStatic(name, new FuncOverload<T1, T2, T3, T4, T5, TR>(f));

    public BindingBuilder<T> Static<T1, T2, T3, T4, T5>(string name, Action<T1, T2, T3, T4, T5> f) => AddStatic(name, new ActionOverload<T1, T2, T3, T4, T5>(f));

    public BindingBuilder<T> Static<T1, T2, T3, T4, T5, T6, TR>(string name, Func<T1, T2, T3, T4, T5, T6, TR> f) => AddStatic(name, new FuncOverload<T1, T2, T3, T4, T5, T6, TR>(f));

    public BindingBuilder<T> Static<T1, T2, T3, T4, T5, T6>(string name, Action<T1, T2, T3, T4, T5, T6> f) => AddStatic(name, new ActionOverload<T1, T2, T3, T4, T5, T6>(f));

    public BindingBuilder<T> Method<TR>(string name, Func<T, TR> f) => AddMethod(name, new FuncOverload<T, TR>(f));

    public BindingBuilder<T> Method(string name, Action<T> f) => AddMethod(name, new ActionOverload<T>(f));

    public BindingBuilder<T> Method<T1, TR>(string name, Func<T, T1, TR> f) => AddMethod(name, new FuncOverload<T, T1, TR>(f));

    public BindingBuilder<T> Method<T1>(string name, Action<T, T1> f) => AddMethod(name, new ActionOverload<T, T1>(f));

    public BindingBuilder<T> Method<T1, T2, TR>(string name, Func<T, T1, T2, TR> f) => AddMethod(name, new FuncOverload<T, T1, T2, TR>(f));

    public BindingBuilder<T> Method<T1, T2>(string name, Action<T, T1, T2> f) => AddMethod(name, new ActionOverload<T, T1, T2>(f));

    public BindingBuilder<T> Method<T1, T2, T3, TR>(string name, Func<T, T1, T2, T3, TR> f) => AddMethod(name, new FuncOverload<T, T1, T2, T3, TR>(f));

    public BindingBuilder<T> Method<T1, T2, T3>(string name, Action<T, T1, T2, T3> f) => AddMethod(name, new ActionOverload<T, T1, T2, T3>(f));

    public BindingBuilder<T> Method<T1, T2, T3, T4, TR>(string name, Func<T, T1, T2, T3, T4, TR> f) => AddMethod(name, new FuncOverload<T, T1, T2, T3, T4, TR>(f));

    public BindingBuilder<T> Method<T1, T2, T3, T4>(string name, Action<T, T1, T2, T3, T4> f) => AddMethod(name, new ActionOverload<T, T1, T2, T3, T4>(f));

    public BindingBuilder<T> Method<T1, T2, T3, T4, T5, TR>(string name, Func<T, T1, T2, T3, T4, T5, TR> f) => AddMethod(name, new FuncOverload<T, T1, T2, T3, T4, T5, TR>(f));

    public BindingBuilder<T> Method<T1, T2, T3, T4, T5>(string name, Action<T, T1, T2, T3, T4, T5> f) => AddMethod(name, new ActionOverload<T, T1, T2, T3, T4, T5>(f));

    public BindingBuilder<T> Constructor(Func<T> f) => AddConstructor(new FuncOverload<T>(f));

    public BindingBuilder<T> Constructor<T1>(Func<T1, T> f) => AddConstructor(new FuncOverload<T1, T>(f));

    public BindingBuilder<T> Constructor<T1, T2>(Func<T1, T2, T> f) => AddConstructor(new FuncOverload<T1, T2, T>(f));

    public BindingBuilder<T> Constructor<T1, T2, T3>(Func<T1, T2, T3, T> f) => AddConstructor(new FuncOverload<T1, T2, T3, T>(f));

    public BindingBuilder<T> Constructor<T1, T2, T3, T4>(Func<T1, T2, T3, T4, T> f) => AddConstructor(new FuncOverload<T1, T2, T3, T4, T>(f));

    public BindingBuilder<T> Constructor<T1, T2, T3, T4, T5>(Func<T1, T2, T3, T4, T5, T> f) => AddConstructor(new FuncOverload<T1, T2, T3, T4, T5, T>(f));

    public BindingBuilder<T> Constructor<T1, T2, T3, T4, T5, T6>(Func<T1, T2, T3, T4, T5, T6, T> f) => AddConstructor(new FuncOverload<T1, T2, T3, T4, T5, T6, T>(f));

    /// <summary>A read/write (or, without a setter, read-only) instance property or field.</summary>
    public BindingBuilder<T> Property<TV>(string name, Func<T, TV> get, Action<T, TV>? set = null) => Value(BoundMemberKind.Property, name, get, set);

    private BindingBuilder<T> Value<TV>(BoundMemberKind kind, string name, Func<T, TV> get, Action<T, TV>? set)
    {
        NoteValue(kind, name, get, set is not null);
        _getters[name] = new GetterCallable<T, TV>(_state, ScriptName + "." + name, get);
        if (set is not null)
        {
            _setters[name] = new MemberCallable(_state, ScriptName + "." + name, true, new ActionOverload<T, TV>(set));
        }
        return this;
    }

    /// <summary>
    /// A property read as one type and written as another (an array handed out as a <see cref="LuaArray{T}"/>
    /// and taken back as a table or a view).
    /// </summary>
    public BindingBuilder<T> Accessor<TGet, TSet>(string name, Func<T, TGet> get, Action<T, TSet> set)
    {
        NoteValue(BoundMemberKind.Property, name, get, writable: true);
        _getters[name] = new GetterCallable<T, TGet>(_state, ScriptName + "." + name, get);
        _setters[name] = new MemberCallable(_state, ScriptName + "." + name, true, new ActionOverload<T, TSet>(set));
        return this;
    }

    /// <summary>Same as <see cref="Property{TV}"/>; reads better for fields.</summary>
    public BindingBuilder<T> Field<TV>(string name, Func<T, TV> get, Action<T, TV>? set = null) => Value(BoundMemberKind.Field, name, get, set);

    /// <summary>A static property or field: <c>Class.Name</c>.</summary>
    public BindingBuilder<T> StaticProperty<TV>(string name, Func<TV> get, Action<TV>? set = null)
    {
        NoteValue(BoundMemberKind.StaticProperty, name, get, set is not null);
        _staticGetters[name] = new MemberCallable(_state, ScriptName + "." + name, false, new FuncOverload<TV>(get));
        if (set is not null)
        {
            _staticSetters[name] = new MemberCallable(_state, ScriptName + "." + name, false, new ActionOverload<TV>(set));
        }
        return this;
    }

    /// <summary>A read-only value on the class table; assigning it is a Lua error.</summary>
    public BindingBuilder<T> Constant<TV>(string name, TV value)
    {
        if (Record is { } record)
        {
            record.Members.RemoveAll(x => x.Name == name && x.Kind == BoundMemberKind.Constant);
            record.Members.Add(new BoundMember(BoundMemberKind.Constant, name) { ValueType = typeof(TV), Value = value });
        }
        _constants[name] = value;
        return this;
    }

    /// <summary>A static member written against the stack.</summary>
    public BindingBuilder<T> RawStatic(string name, LuaRawFunction f)
    {
        Note(BoundMemberKind.Function, name, raw: true);
        _rawStatics[name] = new RawCallable(_state, ScriptName + "." + name, f);
        return this;
    }

    /// <summary>An instance member written against the stack (the object is at index 1).</summary>
    public BindingBuilder<T> RawMethod(string name, LuaRawFunction f)
    {
        Note(BoundMemberKind.Method, name, raw: true);
        _rawMethods[name] = new RawCallable(_state, ScriptName + ":" + name, f);
        return this;
    }

    private (string Get, string? Set, string Length)? _indexer;

    /// <summary>
    /// Makes objects of the class indexable by number: <c>obj[i]</c> calls the raw method <paramref name="get"/>,
    /// <c>obj[i] = v</c> the raw method <paramref name="set"/> (read-only without one) and <c>#obj</c> the raw method
    /// <paramref name="length"/>; names still reach the members. Register the raw methods as well.
    /// </summary>
    public BindingBuilder<T> Indexer(string get, string? set, string length)
    {
        _indexer = (get, set, length);
        return this;
    }

    private readonly Dictionary<string, LuaCallable> _rawStatics = [];
    private readonly Dictionary<string, LuaCallable> _rawMethods = [];

    // ------------------------------------------------------------------ compile into Lua tables

    internal void Build(TypeDescriptor desc, bool publish)
    {
        // the thread of the script that touched the class first (or the main thread)
        IntPtr L = _state.CallL;
        int top = LuaApi.lua_gettop(L);
        try
        {
            desc.MethodsRef = MakeTable(L, desc.Base?.MethodsRef, t =>
            {
                // instance methods need no Lua wrapper: their failures raise through the return hook
                foreach (var (name, m) in _methods)
                {
                    m.PadTo = m.FixedArity;
                    SetField(L, t, name, () => _state.PushRaising(L, m));
                }
                foreach (var (name, m) in _rawMethods)
                {
                    SetField(L, t, name, () => _state.PushRaising(L, m));
                }
            });
            desc.GettersRef = MakeTable(L, desc.Base?.GettersRef, t =>
            {
                foreach (var (name, m) in _getters)
                {
                    SetField(L, t, name, () => _state.PushRaw(L, m));
                }
            });
            desc.SettersRef = MakeTable(L, desc.Base?.SettersRef, t =>
            {
                foreach (var (name, m) in _setters)
                {
                    SetField(L, t, name, () => _state.PushRaw(L, m));
                }
            });

            // the C# __index's table: getters by callback slot, then methods (a method wins over a property)
            if (desc.Base is not null)
            {
                foreach (var (name, g) in desc.Base.Getters)
                {
                    desc.Getters[name] = g;
                }
            }
            foreach (var (name, g) in _getters)
            {
                desc.Getters[name] = g;
            }
            LuaApi.lua_createtable(L, 0, desc.Getters.Count + _methods.Count + 8);
            int members = LuaApi.lua_gettop(L);
            foreach (var (name, g) in desc.Getters)
            {
                LuaText.PushString(L, name);
                LuaApi.lua_pushinteger(L, g.Id);
                LuaApi.lua_rawset(L, members);
            }
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, desc.MethodsRef);
            int methods = LuaApi.lua_gettop(L);
            LuaApi.lua_pushnil(L);
            while (LuaApi.lua_next(L, methods) != 0)
            {
                LuaApi.lua_pushvalue(L, -2);
                LuaApi.lua_rotate(L, -2, 1);
                LuaApi.lua_rawset(L, members);
            }
            LuaApi.lua_settop(L, members);
            desc.MembersRef = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);

            // metatable of the instances
            LuaText.PushString(L, desc.Name);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, desc.MethodsRef);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, desc.GettersRef);
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, desc.SettersRef);
            unsafe
            {
                LuaApi.lua_pushcclosure(L, &ObjectTable.GcEntry, 0);
            }
            string typeName = desc.Name;
            _state.PushWrapped(L, new RawCallable(_state, typeName + ".__tostring", s =>
            {
                object? o = s.State.Objects.ReadUserdata(s.Handle, 1, out string? problem);
                return s.Push(o is null ? typeName + ": released" : typeName + ": " + o);
            }), "wrap1");
            InstanceIndex.Push(L, _state, desc);
            if (_indexer is { } ix)
            {
                // obj[i], obj[i] = v and #obj through three of the class's own methods
                LuaApi.lua_createtable(L, 0, 3);
                foreach (var (key, name) in new[] { ("get", ix.Get), ("set", ix.Set), ("len", ix.Length) })
                {
                    if (name is not null && _rawMethods.TryGetValue(name, out var m))
                    {
                        SetField(L, LuaApi.lua_gettop(L), key, () => _state.PushRaising(L, m));
                    }
                }
            }
            else
            {
                LuaApi.lua_pushnil(L);
            }
            _state.CallHelper(L, "instanceMeta", 8, 1);
            desc.MetatableRef = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);

            if (!publish)
            {
                return;
            }

            // the class table: static functions raw, the rest behind its metatable
            LuaText.PushString(L, desc.Name);
            LuaApi.lua_createtable(L, 0, _statics.Count + 1);
            int cls = LuaApi.lua_gettop(L);
            foreach (var (name, m) in _statics)
            {
                SetField(L, cls, name, () => _state.PushWrapped(L, m, m.Wrapper));
            }
            foreach (var (name, m) in _rawStatics)
            {
                SetField(L, cls, name, () => _state.PushWrapped(L, m, "wrap"));
            }
            if (_constructor is not null)
            {
                SetField(L, cls, "New", () => _state.PushWrapped(L, _constructor, "wrap1"));
            }
            PushTable(L, _staticGetters, raw: true);
            PushTable(L, _staticSetters, raw: true);
            LuaApi.lua_createtable(L, 0, _constants.Count);
            foreach (var (name, value) in _constants)
            {
                LuaText.PushString(L, name);
                LuaValues.Push(_state, L, value);
                LuaApi.lua_rawset(L, -3);
            }
            if (desc.Base is { StaticsRef: > 0 } b)
            {
                LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, b.StaticsRef);
            }
            else
            {
                LuaApi.lua_pushnil(L);
            }
            if (_constructor is not null)
            {
                LuaText.PushString(L, "New");
                LuaApi.lua_rawget(L, cls);
            }
            else
            {
                LuaApi.lua_pushnil(L);
            }
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, desc.MethodsRef);
            _state.CallHelper(L, "classMeta", 8, 1);
            // a script may pass the class table where a System.Type is wanted (go:GetComponent(Kelvane.LuaBehaviour))
            _state.Bindings.RegisterClassTable(L, LuaApi.lua_gettop(L), desc);
            var table = new LuaTable(_state, L, -1);
            desc.StaticsRef = LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
            _state.SetGlobal(desc.Name, table);
            table.Dispose();
        }
        finally
        {
            LuaApi.lua_settop(L, top);
        }
    }

    private void PushTable(IntPtr L, Dictionary<string, LuaCallable> members, bool raw)
    {
        LuaApi.lua_createtable(L, 0, members.Count);
        int t = LuaApi.lua_gettop(L);
        foreach (var (name, m) in members)
        {
            SetField(L, t, name, () =>
            {
                if (raw)
                {
                    _state.PushRaw(L, m);
                }
                else
                {
                    _state.PushWrapped(L, m, "wrap");
                }
            });
        }
    }

    // A member table holds the inherited entries as copies (the base is complete when a derived class is
    // bound), so a lookup on an instance is one raw table access whatever the depth of the hierarchy.
    private int MakeTable(IntPtr L, int? baseRef, Action<int> fill)
    {
        LuaApi.lua_createtable(L, 0, 8);
        int t = LuaApi.lua_gettop(L);
        if (baseRef is int r && r > 0)
        {
            LuaApi.lua_rawgeti(L, LuaApi.LUA_REGISTRYINDEX, r);
            int b = LuaApi.lua_gettop(L);
            LuaApi.lua_pushnil(L);
            while (LuaApi.lua_next(L, b) != 0)
            {
                LuaApi.lua_pushvalue(L, -2);
                LuaApi.lua_rotate(L, -2, 1);
                LuaApi.lua_rawset(L, t);
            }
            LuaApi.lua_settop(L, t);
        }
        fill(t);
        return LuaApi.luaL_ref(L, LuaApi.LUA_REGISTRYINDEX);
    }

    private static void SetField(IntPtr L, int table, string name, Action pushValue)
    {
        LuaText.PushString(L, name);
        pushValue();
        LuaApi.lua_rawset(L, table);
    }
}
