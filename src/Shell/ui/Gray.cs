/*
 * Init takes a material from the shared queue, or makes one, and puts it on the object's Graphic;
 * Clear switches the keyword off, queues the material again and detaches it. EnableGray and
 * DisableGray run Init first, so they also work before the component has been enabled. The isInit
 * flag makes a repeated Init do nothing until Clear resets it.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// Greys out the graphic on its object through a material of the shader "UI/UIGray" with the keyword
/// "ORVAN_UI_GRAYSCALE"; the materials are pooled across all instances.
/// </summary>
public sealed class Gray : Component
{
    public const string ShaderName = "UI/UIGray";
    public const string Keyword = "ORVAN_UI_GRAYSCALE";

    public static Queue<Material> materials = new();

    public bool isGray;
    [NotCloned] public Material? material;
    [NotCloned] public Graphic? graphic;
    [NotCloned] public bool isInit;

    protected override void OnEnabled() => Init();

    protected override void OnDisabled() => Clear();

    public void Init()
    {
        if (isInit)
        {
            return;
        }
        UIShaders.Ensure();
        material ??= materials.Count > 0 ? materials.Dequeue() : new Material(ShaderName);
        graphic ??= GetComponent<Graphic>();
        if (graphic is not null)
        {
            graphic.Material = material;
        }
        // isGray is not reset by Clear, so a component that was grey when disabled turns grey
        // again here.
        SetKeyword();
        isInit = true;
    }

    public void EnableGray()
    {
        Init();
        isGray = true;
        SetKeyword();
    }

    public void DisableGray()
    {
        Init();
        isGray = false;
        SetKeyword();
    }

    private void SetKeyword()
    {
        if (isGray)
        {
            material!.EnableKeyword(Keyword);
        }
        else
        {
            material!.DisableKeyword(Keyword);
        }
        graphic?.SetVerticesDirty();
    }

    public void Clear()
    {
        if (material is not null)
        {
            material.DisableKeyword(Keyword);
            materials.Enqueue(material);
        }
        // The graphic is emptied only while it still holds this material; one assigned by other
        // code in the meantime stays.
        if (graphic is not null && ReferenceEquals(graphic.Material, material))
        {
            graphic.Material = null;
        }
        material = null;
        graphic = null;
        isInit = false;
    }
}
