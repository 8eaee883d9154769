using Engine.Core;

namespace Kelvane;

/// <summary>The application's facade: "StartUp" creates the managers, once. There is one per run.</summary>
public class AppFacade : Facade
{
    private AppFacade(Runtime? runtime)
        : base(runtime)
    {
    }

    /// <summary>The facade of the current run.</summary>
    public static AppFacade Instance => For(Runtime.Current);

    /// <summary>The facade of <paramref name="runtime"/> (of code outside any run for none), made on first use.</summary>
    public static AppFacade For(Runtime? runtime) => RunState.For(runtime, static r => new AppFacade(r));

    protected override void InitFramework()
    {
        base.InitFramework();
        RegisterCommand(NotiConst.START_UP, typeof(StartUpCommand));
    }

    /// <summary>Sends "StartUp" and removes its command, so the managers are created once.</summary>
    public void StartUp()
    {
        SendMessageCommand(NotiConst.START_UP);
        RemoveMultiCommand(NotiConst.START_UP);
    }
}
