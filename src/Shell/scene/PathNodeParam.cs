namespace Kelvane;

/// <summary>Authoring data of one node of a <see cref="PathTag"/>: its time scale and the event it triggers.</summary>
[Serializable]
public class PathNodeParam
{
    public float timeScale = 1f;
    public string eventTrigger = string.Empty;
}
