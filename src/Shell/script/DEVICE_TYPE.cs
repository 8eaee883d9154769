namespace Kelvane;

/// <summary>The device family the start-up recorded.</summary>
public enum DEVICE_TYPE
{
    OTHERS = 0,
    ANDROID = 1,
    IOS = 2,
    WINDOWS = 3,
}
