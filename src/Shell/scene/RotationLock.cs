namespace Kelvane;

/// <summary>Axes a path follower keeps fixed while turning (a bit set; 16 is accepted and does nothing).</summary>
[Flags]
public enum RotationLock
{
    None = 0,
    LockX = 2,
    LockY = 4,
    LockZ = 8,
}
