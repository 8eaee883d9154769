/*
 * Recycles view elements so that scrolling need not copy the template each time. Free deactivates
 * an element and stores it; Get hands out a stored one or, when none is left, a fresh copy. Get
 * neither reactivates an element nor changes its index.
 */
using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>The free elements of a grid scroll view, copies of one template; an element returns to the index it showed when it can.</summary>
public sealed class CacahePool
{
    public SceneObject? m_goTempalte;
    public List<Template> m_FreeList = new();

    public CacahePool(SceneObject? template) => m_goTempalte = template;

    public Template Get(int index)
    {
        if (m_goTempalte is null)
        {
            Log.Error("Template is null");
            m_goTempalte = new SceneObject("Element");
            m_goTempalte.AddComponent<Engine.UI.UIRectangle>();
        }
        // Elements may be destroyed while they wait here; walking backwards keeps RemoveAt from
        // skipping one.
        for (int i = m_FreeList.Count - 1; i >= 0; i--)
        {
            if (m_FreeList[i].ts.SceneObject.IsDestroyed)
            {
                m_FreeList.RemoveAt(i);
            }
        }
        if (m_FreeList.Count == 0)
        {
            return new Template(SceneObject.Instantiate(m_goTempalte).Transform, 0);
        }
        // Slot 0 is the fallback: with free indices 4, 7 and 9, Get(7) takes slot 1 and Get(5)
        // takes slot 0.
        int pick = 0;
        for (int i = m_FreeList.Count - 1; i >= 0; i--)
        {
            if (m_FreeList[i].index == index)
            {
                pick = i;
                break;
            }
        }
        var t = m_FreeList[pick];
        m_FreeList.RemoveAt(pick);
        return t;
    }

    public void Free(Template element)
    {
        if (element.ts.SceneObject.IsDestroyed)
        {
            return;
        }
        element.ts.SceneObject.SetActive(false);
        m_FreeList.Add(element);
    }
}
