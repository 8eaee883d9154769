namespace Engine.UI;

/// <summary>A component that sizes or places UI rectangles when the UI is refreshed.</summary>
internal interface ILayoutController
{
    /// <summary>Fitters size their own rectangle (deepest first); groups place their children (outermost first).</summary>
    bool SizesSelf { get; }

    void ApplyLayout();
}
