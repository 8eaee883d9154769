using Scripting;

namespace Kelvane;

/// <summary>The manager base classes, so each manager inherits the component members.</summary>
internal static class ManagerBindings
{
    public static void Bind(LuaState lua)
    {
        lua.Bind<Base>(_ => { });
        lua.Bind<Manager>(_ => { });
    }
}
