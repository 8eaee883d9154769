namespace Kelvane;

/// <summary>The application's facade: "StartUp" creates the managers, once. There is one per run.</summary>
public class AppFacade : Facade
{
    internal AppFacade(ShellContext context)
        : base(context)
    {
    }

    /// <summary>The facade of the current run.</summary>
    public static AppFacade Instance => ShellContext.Current.Facade;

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
