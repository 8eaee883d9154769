using Engine.Core;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// A component with cached access to the managers of the facade. A manager that is not registered
/// yet gives none and is looked up again on the next use.
/// </summary>
public class Base : Component
{
    private LuaManager? _luaMgr;
    private ResourceManager? _resMgr;
    private NetworkManager? _netMgr;
    private SoundManager? _soundMgr;
    private TimerManager? _timerMgr;
    private ObjectPoolManager? _objectPoolMgr;

    /// <summary>The facade of this component's run.</summary>
    protected AppFacade facade => AppFacade.For(SceneObject.Runtime ?? Runtime.Current);

    protected LuaManager? LuaManager => _luaMgr ??= facade.GetManager<LuaManager>(ManagerName.Lua);

    protected ResourceManager? ResourceManager => _resMgr ??= facade.GetManager<ResourceManager>(ManagerName.Resource);

    protected NetworkManager? NetManager => _netMgr ??= facade.GetManager<NetworkManager>(ManagerName.Network);

    protected SoundManager? SoundManager => _soundMgr ??= facade.GetManager<SoundManager>(ManagerName.Sound);

    protected TimerManager? TimerManager => _timerMgr ??= facade.GetManager<TimerManager>(ManagerName.Timer);

    protected ObjectPoolManager? PoolManager => _objectPoolMgr ??= facade.GetManager<ObjectPoolManager>(ManagerName.ObjectPool);

    /// <summary>Makes <paramref name="view"/> receive the named messages that have no command.</summary>
    protected void RegisterMessage(IView view, List<string> messages)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }
        facade.Controller.RegisterViewCommand(view, messages.ToArray());
    }

    protected void RemoveMessage(IView view, List<string> messages)
    {
        if (messages is null || messages.Count == 0)
        {
            return;
        }
        facade.Controller.RemoveViewCommand(view, messages.ToArray());
    }
}
