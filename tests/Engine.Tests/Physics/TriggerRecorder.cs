/*
 * Turns trigger call-backs into text lines in the order they arrive, so that a test can compare a
 * whole run of contacts with a list of strings.
 */
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>Writes "owner:enter:other" lines for every trigger call-back it hears.</summary>
public sealed class TriggerRecorder : Component, ITriggerHandler2D
{
    public List<string> Journal = new();

    public Action<Collider2D>? OnEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        Journal.Add($"{SceneObject.Name}:enter:{other.SceneObject.Name}");
        // The entry is already written when the hook runs.
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other) => Journal.Add($"{SceneObject.Name}:stay:{other.SceneObject.Name}");

    public void OnTriggerExit2D(Collider2D other) => Journal.Add($"{SceneObject.Name}:exit:{other.SceneObject.Name}");
}
