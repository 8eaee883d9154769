using Engine.Core;

namespace Kelvane;

/// <summary>Base of the commands; its <see cref="Execute"/> does nothing.</summary>
public class ControllerCommand : ICommand
{
    /// <summary>The run whose controller made this command (none outside any run); set before <see cref="Execute"/>.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>The facade of the command's run.</summary>
    protected AppFacade Facade => AppFacade.For(Runtime);

    public virtual void Execute(IMessage message)
    {
    }
}
