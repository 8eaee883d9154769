using Engine.Core;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// A component with cached access to the managers of the facade. A manager that is not registered
/// yet gives none and is looked up again on the next use.
/// </summary>
public class Base : Component
{
    private LuaManager? m_LuaMgr;
    private ResourceManager? m_ResMgr;
    private NetworkManager? m_NetMgr;
    private SoundManager? m_SoundMgr;
    private TimerManager? m_TimerMgr;
    private ObjectPoolManager? m_ObjectPoolMgr;

    /// <summary>The facade of this component's run.</summary>
    protected AppFacade facade => AppFacade.For(SceneObject.Runtime ?? Runtime.Current);

    protected LuaManager? LuaManager => m_LuaMgr ??= facade.GetManager<LuaManager>(ManagerName.Lua);

    protected ResourceManager? ResourceManager => m_ResMgr ??= facade.GetManager<ResourceManager>(ManagerName.Resource);

    protected NetworkManager? NetManager => m_NetMgr ??= facade.GetManager<NetworkManager>(ManagerName.Network);

    protected SoundManager? SoundManager => m_SoundMgr ??= facade.GetManager<SoundManager>(ManagerName.Sound);

    protected TimerManager? TimerManager => m_TimerMgr ??= facade.GetManager<TimerManager>(ManagerName.Timer);

    protected ObjectPoolManager? PoolManager => m_ObjectPoolMgr ??= facade.GetManager<ObjectPoolManager>(ManagerName.ObjectPool);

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
