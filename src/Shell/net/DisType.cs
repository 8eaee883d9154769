namespace Kelvane;

/// <summary>Why a connection ended: an error (event 102) or the server closing it (event 103).</summary>
public enum DisType
{
    Exception = 0,
    Disconnect = 1,
}
