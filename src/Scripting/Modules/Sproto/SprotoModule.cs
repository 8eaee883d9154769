namespace Scripting.Modules.Sproto;

internal static class SprotoModule
{
    public static LuaTable Create(LuaState state) => state.NewTable();
}
