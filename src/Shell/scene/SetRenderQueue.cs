using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Kelvane;

/// <summary>Forces the render queue of every material below its object; animation events also shift its order and position.</summary>
public class SetRenderQueue : Component
{
    public int m_queue = 3000;
    public float posValue;

    protected override void OnStart() => UpdateQueue();

    public void UpdateQueue()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>())
        {
            if (r.Material is { } m)
            {
                m.RenderQueue = m_queue;
            }
        }
    }

    public void AdjustOrderInLayer() => Util.AdjustRenderOrder(SceneObject, 10, true);

    public void UpdateWorldPosition()
    {
        posValue += 10f;
        Transform.Position = new Vector3(posValue, posValue, 0f);
    }
}
