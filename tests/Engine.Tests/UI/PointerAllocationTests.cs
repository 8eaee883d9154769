using System.Numerics;
using Engine.Input;
using Engine.Scene;

namespace Engine.Tests.UI;

/// <summary>The event dispatch of a pointer that drags, leaves the UI and comes back, in steady state.</summary>
[Collection(AllocationCollection.Name)]
public sealed class PointerAllocationTests
{
    /// <summary>Counts its events without allocating.</summary>
    private sealed class Handle : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Enters, Exits, Drags, Ends;

        public void OnPointerEnter(PointerEventData eventData) => Enters++;

        public void OnPointerExit(PointerEventData eventData) => Exits++;

        public void OnPointerDown(PointerEventData eventData) { }

        public void OnPointerUp(PointerEventData eventData) { }

        public void OnBeginDrag(PointerEventData eventData) { }

        public void OnDrag(PointerEventData eventData) => Drags++;

        public void OnEndDrag(PointerEventData eventData) => Ends++;
    }

    [Fact]
    public void Dragging_out_of_the_UI_and_back_allocates_nothing_once_warm()
    {
        using var ui = new UIScene();
        // panel > row > icon, each a graphic: the pointer hovers three objects and the canvas when it leaves
        var panel = ui.Image("panel", null, Vector2.Zero, new Vector2(400, 400));
        var row = ui.Image("row", panel.Transform, Vector2.Zero, new Vector2(300, 80));
        ui.Image("icon", row.Transform, new Vector2(-100, 0), new Vector2(60, 60));
        panel.SceneObject.AddComponent<Handle>();
        var handle = row.SceneObject.AddComponent<Handle>();
        ui.Step();

        void Cycle()
        {
            // press on the icon, drag up past the panel's edge, off every graphic, back down, release, then
            // move off the UI and back onto the row
            ui.MouseDown(UIScene.Screen(-100, 0));
            for (int i = 1; i <= 30; i++)
            {
                ui.MouseMove(UIScene.Screen(-100, i * 12));
            }
            for (int i = 29; i >= 0; i--)
            {
                ui.MouseMove(UIScene.Screen(-100, i * 12));
            }
            ui.MouseUp(UIScene.Screen(-100, 0));
            ui.MouseMove(UIScene.Screen(700, 0));
            ui.MouseMove(UIScene.Screen(0, 0));
        }

        Cycle();
        Cycle();
        int exits = handle.Exits, drags = handle.Drags;
        var bytes = SteadyAllocation.OfThreeCycles(Cycle);
        Assert.True(bytes.Min() == 0, $"bytes of three cycles: {string.Join(", ", bytes)}");
        // the cycles did leave the UI and drag: two exits of the row a cycle (drag out, move away)
        Assert.Equal(exits + 3 * 2, handle.Exits);
        Assert.True(handle.Drags >= drags + 3 * 59, $"{handle.Drags - drags} drags");
        Assert.Equal(5, handle.Ends);
    }
}
