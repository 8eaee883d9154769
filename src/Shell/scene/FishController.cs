using Engine.Logging;
using Engine.Physics;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// The scripts' handle on a fish (on its root object, whose name identifies the fish): plays named states through
/// the visual driver and switches the fish's hit boxes (the 2D box colliders of the object and its active children).
/// </summary>
public class FishController : Component
{
    public FishBehaviour? controller;
    public FishPropertyData? property;
    public BoxCollider2D[] colliders = Array.Empty<BoxCollider2D>();
    public bool enableCollider = true;

    protected override void OnCreated()
    {
        property = GetComponent<FishPropertyData>();
        colliders = SceneObject.GetComponentsInChildren<BoxCollider2D>(includeInactive: false).ToArray();
        if (property is null)
        {
            Log.Error($"FishController: fish \"{SceneObject.Name}\" has no FishPropertyData; it has no states to play");
        }
        controller?.Init(property);
    }

    public float Play(string name) => controller is null ? 0f : controller.Play(this, name);

    public void Speed(float speed) => controller?.Speed(speed);

    public bool IsPlaying(string name) => controller is not null && controller.IsPlaying(name);

    public void EnableCollider(bool state)
    {
        enableCollider = state;
        foreach (var c in colliders)
        {
            if (c is { IsDestroyed: false })
            {
                c.Enabled = state;
            }
        }
    }
}
