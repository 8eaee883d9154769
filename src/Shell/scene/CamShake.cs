using Engine;
using Engine.Rendering;
using Engine.Scene;

namespace Kelvane;

/// <summary>Shakes its camera by moving the viewport's left and bottom edges at <see cref="shakeFps"/> for <see cref="setShakeTime"/> seconds.</summary>
public class CamShake : Component
{
    public bool isshakeCamera;
    public float shakeLevel = 3f;
    public float setShakeTime = 0.2f;
    public float shakeFps = 45f;
    public float fps;
    public float shakeTime;
    public float frameTime;
    public float shakeDelta = 0.005f;
    public Camera? selfCamera;
    public Rect changeRect = new(0, 0, 1, 1);

    [NotCloned]
    private Random _random = new();

    /// <summary>The random source of the offsets (tests give a seeded one).</summary>
    public Random RandomSource
    {
        get => _random;
        set => _random = value ?? new Random();
    }

    protected override void OnCreated() => selfCamera ??= GetComponent<Camera>();

    protected override void OnStart()
    {
        fps = shakeFps;
        shakeTime = setShakeTime;
        frameTime = 0.03f;
        shakeDelta = 0.005f;
    }

    public void shake() => isshakeCamera = true;

    protected override void OnFrame()
    {
        if (!isshakeCamera || !(shakeTime > 0f) || SceneObject.Runtime is not { } rt)
        {
            return;
        }
        float dt = rt.Time.DeltaTime;
        shakeTime -= dt;
        if (shakeTime <= 0f)
        {
            changeRect = new Rect(0, 0, 1, 1);
            isshakeCamera = false;
            fps = shakeFps;
            shakeTime = setShakeTime;
            frameTime = 0.03f;
            shakeDelta = 0.005f;
        }
        else
        {
            frameTime += dt;
            if (frameTime > 1f / fps)
            {
                frameTime = 0f;
                float left = shakeDelta * (shakeLevel * (float)_random.NextDouble() - 1f);
                float bottom = shakeDelta * (shakeLevel * (float)_random.NextDouble() - 1f);
                // the right and top edges stay at 1: moving an edge changes the width or height
                changeRect = new Rect(left, bottom, 1f - left, 1f - bottom);
            }
        }
        if (selfCamera is not null)
        {
            selfCamera.Rect = changeRect;
        }
    }
}
