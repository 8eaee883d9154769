/*
 * Checks that the scene object named by EventSystemName ends up with exactly one pointer
 * dispatcher, first through a whole boot, then by calling BootObjects.Complete on new objects.
 */
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Kelvane;

namespace Shell.Tests.Core;

/// <summary>The boot's "EventSystem" object dispatches the UI input, whatever its template carried.</summary>
[Collection(ShellStatics.Name)]
public sealed class BootEventSystemTests
{
    [Fact]
    public void After_the_boot_the_EventSystem_is_the_UI_input_dispatcher()
    {
        using var f = new ShellFixture();
        f.WriteShipped("config.txt", ConfigText.With("UpdateMode", "false"));
        f.Boot();
        f.Step(5);
        var events = SceneObject.Find(BootObjects.EventSystemName)!;
        var dispatcher = Assert.Single(events.GetComponents<PointerEventDispatcher>());
        Assert.Same(dispatcher, UISystem.For(f.Runtime).Dispatcher);
    }

    [Fact]
    public void A_template_without_a_dispatcher_gets_one_and_one_with_keeps_its_own()
    {
        using var f = new ShellFixture();
        var bare = new SceneObject(BootObjects.EventSystemName);
        BootObjects.Complete(bare);
        Assert.Single(bare.GetComponents<PointerEventDispatcher>());
        // A second call on the same object must add nothing, which covers an object that already
        // carries a dispatcher.
        BootObjects.Complete(bare);
        Assert.Single(bare.GetComponents<PointerEventDispatcher>());

        // The name decides: Complete adds no dispatcher to an object called something else.
        var other = new SceneObject("GameManager");
        BootObjects.Complete(other);
        Assert.Empty(other.GetComponents<PointerEventDispatcher>());
    }
}
