namespace Kelvane;

/// <summary>How a path follower faces; only <see cref="FacingSideScroller"/> changes behaviour.</summary>
public enum FacingMode
{
    FacingIgnore = 0,
    FacingFull3D = 1,
    FacingTopDown = 2,
    FacingSideScroller = 3,
}
