namespace Kelvane;

/// <summary>Stand-in for the object-pool manager until it lands; it does nothing.</summary>
public class ObjectPoolManager : Manager
{
}
