using Engine.Scene;
using Scripting;

namespace Kelvane;

/// <summary>Ties script functions captured by UI listeners to the object they were bound on: they are given back when it is destroyed.</summary>
internal static class ScriptFunctions
{
    public static void Hold(SceneObject go, LuaFunction? f)
    {
        if (f is null)
        {
            return;
        }
        var holder = go.GetComponent<ScriptFunctionHolder>() ?? go.AddComponent<ScriptFunctionHolder>();
        holder.Add(f);
    }
}
