using Engine.Logging;

namespace Kelvane;

/// <summary>
/// Stand-in for the Lua host until the script host lands: it has no virtual machine, finds no
/// function and, when started, only reports the start as complete.
/// </summary>
public class LuaManager : Manager
{
    /// <summary>Starts the scripts; without a virtual machine it logs and completes the start at once.</summary>
    public void InitStart()
    {
        Log.Info("LuaManager InitStart: no Lua host in this build, start-up completes without scripts");
        var game = facade.GetManager<GameManager>(ManagerName.Game);
        game?.GameInitComplete();
    }

    /// <summary>The script function of that global dotted name; none without a virtual machine.</summary>
    public object? GetFunction(string funcName) => null;

    /// <summary>Calls the script function; without a virtual machine nothing is called.</summary>
    public object[]? CallFunction(string funcName, params object?[] args) => null;

    public void Close()
    {
    }
}
