namespace Kelvane;

/// <summary>Stand-in for the sound manager until it lands; it does nothing.</summary>
public class SoundManager : Manager
{
}
