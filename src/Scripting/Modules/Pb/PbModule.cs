namespace Scripting.Modules.Pb;

internal static class PbModule
{
    public static LuaTable Create(LuaState state) => state.NewTable();
}
