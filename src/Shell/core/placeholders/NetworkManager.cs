namespace Kelvane;

/// <summary>Stand-in for the network manager until it lands: no connection, nothing to unload.</summary>
public class NetworkManager : Manager
{
    /// <summary>Tells the scripts the network goes away; nothing to tell without a network layer.</summary>
    public void Unload()
    {
    }
}
