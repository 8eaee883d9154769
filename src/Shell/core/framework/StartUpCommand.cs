/*
 * Builds the run's managers as components on the "GameManager" object, which must exist first:
 * AddManager throws when it has to make one without it.
 */
namespace Kelvane;

/// <summary>"StartUp": registers "DispatchMessage" creates the managers, in this order, and the native bridge.</summary>
public class StartUpCommand : ControllerCommand
{
    public override void Execute(IMessage message)
    {
        var facade = Facade;
        facade.RegisterCommand(NotiConst.DISPATCH_MESSAGE, typeof(SocketCommand));
        // A name already registered gives back its manager, so a second run adds no duplicate
        // component.
        facade.AddManager<LuaManager>(ManagerName.Lua);
        facade.AddManager<SoundManager>(ManagerName.Sound);
        facade.AddManager<TimerManager>(ManagerName.Timer);
        facade.AddManager<NetworkManager>(ManagerName.Network);
        facade.AddManager<GameManager>(ManagerName.Game);
        facade.AddManager<ObjectPoolManager>(ManagerName.ObjectPool);
        facade.AddManager<ResourceManager>(ManagerName.Resource);
        NativeBridge.Create();
    }
}
