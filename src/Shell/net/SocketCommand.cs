namespace Kelvane;

/// <summary>
/// "DispatchMessage": hands a network event (a <see cref="SocketEvent"/>) to the script function
/// <c>Network.OnSocket</c> with its code and buffer. The function is looked up once per message and
/// released after the call; a missing function is one line in the log. A message whose body is no
/// socket event is not one of ours and is ignored. The Lua host is the one of the run whose controller runs the
/// command, whichever run the sending flow belongs to.
/// </summary>
public class SocketCommand : ControllerCommand
{
    public const string OnSocketFunction = "Network.OnSocket";

    public override void Execute(IMessage message)
    {
        if (message.Body is not SocketEvent e)
        {
            return;
        }
        var lua = Facade.GetManager<LuaManager>(ManagerName.Lua);
        using var onSocket = lua?.GetFunction(OnSocketFunction);
        onSocket?.Call(e.Code, e.Buffer);
    }
}
