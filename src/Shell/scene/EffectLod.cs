/*
 * Compares one shared static level with fixed thresholds in OnCreated and switches four lists of
 * objects on or off, so a level changed later does not reach objects already created.
 */
using Engine.Scene;

namespace Kelvane;

/// <summary>Prunes effects by quality once, when created: 3 high, 2 middle, 1 or less low.</summary>
public class EffectLod : Component
{
    public static int LodLevel = 3;

    public List<SceneObject?> highList = new();
    public List<SceneObject?> middleList = new();
    public List<SceneObject?> highShowList = new();
    public List<SceneObject?> middleShowList = new();

    protected override void OnCreated()
    {
        // Level 3 shows both show lists and hides nothing; level 2 hides highList and shows
        // middleShowList; level 1 hides highList and middleList.
        int level = LodLevel;
        if (level <= 2)
        {
            TurretEffect.Set(highList, false);
        }
        if (level <= 1)
        {
            TurretEffect.Set(middleList, false);
        }
        if (level > 2)
        {
            TurretEffect.Set(highShowList, true);
        }
        if (level >= 2)
        {
            TurretEffect.Set(middleShowList, true);
        }
    }
}
