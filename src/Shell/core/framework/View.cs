namespace Kelvane;

/// <summary>Base of the views that listen for messages; <see cref="OnMessage"/> does nothing.</summary>
public class View : Base, IView
{
    public virtual void OnMessage(IMessage message)
    {
    }
}
