using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>Keeps the script functions bound to its object's UI events and releases them when the object is destroyed.</summary>
internal sealed class ScriptFunctionHolder : Component
{
    [NotCloned]
    private readonly List<LuaFunction> _functions = new();

    public int Count => _functions.Count;

    public void Add(LuaFunction f) => _functions.Add(f);

    protected override void OnDestroyed()
    {
        foreach (var f in _functions)
        {
            ScriptCalls.Release(f);
        }
        _functions.Clear();
    }
}
