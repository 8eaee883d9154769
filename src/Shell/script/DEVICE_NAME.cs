namespace Kelvane;

/// <summary>The device maker the start-up recognised.</summary>
public enum DEVICE_NAME
{
    OTHERS = 0,
    XIAOMI = 1,
}
