using Engine.Scene;

namespace Kelvane;

/// <summary>Replays an effect <see cref="count"/> times, after <see cref="delay"/> and then every <see cref="interval"/> seconds, then hides itself.</summary>
public class DelayPlay : Component
{
    public SceneObject? effect;
    public float delay;
    public float interval = 1f;
    public int count = 1;
    public int index;

    protected override void OnCreated() => effect?.SetActive(false);

    protected override void OnStart() => InvokeRepeating(Play, delay, interval);

    public void Play()
    {
        if (index >= count)
        {
            CancelInvoke();
            SceneObject.SetActive(false);
            return;
        }
        if (effect is { IsDestroyed: false })
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }
        index++;
    }
}
