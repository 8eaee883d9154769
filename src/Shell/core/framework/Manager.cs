namespace Kelvane;

/// <summary>Base of the managers on the "GameManager" object; its start and per-frame hooks do nothing.</summary>
public class Manager : Base
{
    protected override void OnStart()
    {
    }

    protected override void OnFrame()
    {
    }
}
