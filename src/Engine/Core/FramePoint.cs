namespace Engine.Core;

/// <summary>
/// The points of the frame where a subsystem of the engine runs its own step (see <see cref="Runtime.AddFrameStep"/>).
/// The frame runs them in this order; the steps of one point run in the order they were added.
/// </summary>
public enum FramePoint
{
    /// <summary>After the update call-backs, the routines and the invokes: what moves by itself moves here (tweens).</summary>
    AfterUpdate,

    /// <summary>After everything has moved, before the late update: contacts are found here (2D physics).</summary>
    BeforeLateUpdate,

    /// <summary>After the late update, before drawing: what is drawn is placed here (UI layout).</summary>
    BeforeDraw,
}
