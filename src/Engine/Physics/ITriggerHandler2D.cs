namespace Engine.Physics;

/// <summary>
/// Trigger call-backs for the components on a collider's object. Each is called once per frame of the
/// contact, after the frame's updates, with the other collider: enter on the first frame of an overlap,
/// stay on every later frame, exit on the first frame without it (or when either collider is disabled).
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }

    void OnTriggerStay2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }
}
