namespace Engine.Application;

/// <summary>The platform the client believes it runs on. The desktop build here is <see cref="LinuxPlayer"/>; the others exist so tests can play them.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 13,
    WindowsPlayer = 2,
    OSXPlayer = 1,
    Android = 11,
    IPhonePlayer = 8,
    LinuxEditor = 16,
    WindowsEditor = 7,
}
