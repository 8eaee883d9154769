namespace Kelvane;

/// <summary>The application's facade: "StartUp" creates the managers, once.</summary>
public class AppFacade : Facade
{
    private static AppFacade? s_instance;
    private static readonly object s_lock = new();

    public static AppFacade Instance
    {
        get
        {
            if (s_instance is null)
            {
                lock (s_lock)
                {
                    s_instance ??= new AppFacade();
                }
            }
            return s_instance;
        }
    }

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

    /// <summary>
    /// Forgets the managers, commands and views and registers "StartUp" again: the state of a fresh
    /// process, for a new run in the same process.
    /// </summary>
    public static void Reset()
    {
        ClearManagers();
        Controller.Instance.Clear();
        Instance.RegisterCommand(NotiConst.START_UP, typeof(StartUpCommand));
    }
}
