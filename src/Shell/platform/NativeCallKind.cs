namespace Kelvane;

/// <summary>What a call whose method name the scripts choose is for, so an SDK that stands in can answer it.</summary>
public enum NativeCallKind
{
    Plain = 0,
    Login = 1,
    Pay = 2,
    Share = 3,
}
