/*
 * Lays out a large grid with few objects. Initialize measures the window and works out columns,
 * rows and scroll range, so Total, ElementSize, Spacing, Offset and Direction must be set before
 * it. Every move of the content, from a drag, the glide or the bounce, goes through
 * UpdatePosition, whose CheckPosition takes missing elements from the pool. OnLateFrame hands back
 * those that left the window. m_UseList and the pool's free list share the element objects between
 * them, and call UpdateRow after changing Total so that the scroll range follows.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// A vertically scrolling grid of equally sized elements: only the elements near the window exist, taken
/// from a pool of template copies, placed, and handed to <see cref="SetElement"/> (indices from 1) to fill.
/// Dragging moves the content; after release it glides on and bounces softly back inside its bounds.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Called when an element is taken for an index, not when one already in use is merely placed
    /// again.
    /// </summary>
    [NotCloned] public Action<Transform, int>? SetElement;
    [NotCloned] public Action? OnStartDrag;

    public int Total;
    public SceneObject? template;
    public SceneObject? goContent;
    public GridPadding Offset;
    public Vector2 ElementSize = new(100, 100);
    public Vector2 Spacing;
    public EDirection Direction = EDirection.Horizontal;
    public float Smooth = 2.5f;
    /// <summary>
    /// A value other than 0 pins the content's x position; 0 leaves x to the scrolling.
    /// </summary>
    public float Content_x;

    public Vector2 m_ShowBound;
    public int m_nColumn;
    public int m_nRow;
    public int m_ShowTotal;
    /// <summary>
    /// m_fMin and m_fMax bound the content's y position: 0 shows the top of the grid, m_fMax.Y its
    /// end.
    /// </summary>
    public Vector2 m_fMin;
    public Vector2 m_fMax;
    /// <summary>
    /// The last drag step in canvas units; after release it is the distance the glide adds per
    /// frame.
    /// </summary>
    public Vector2 m_v2EndDetal;
    public bool m_bDraging;

    [NotCloned] public CacahePool? m_Pool;
    [NotCloned] public List<Template> m_UseList = new();

    [NotCloned] private UIRectangle? _content;
    /// <summary>
    /// _setUp means that the pool and content exist; _initialized means that the window has been
    /// measured too, without which nothing is laid out or moved by OnFrame.
    /// </summary>
    [NotCloned] private bool _setUp;
    [NotCloned] private bool _initialized;

    /// <summary>The number of element objects the grid has made (in use and free).</summary>
    public int ElementObjectCount => m_UseList.Count + (m_Pool?.m_FreeList.Count ?? 0);

    public UIRectangle? Content => _content;

    protected override void OnCreated()
    {
        // Without a template yet, set-up waits for OnStart or Initialize, so code can add the
        // component first and assign the template afterwards.
        if (template is not null)
        {
            SetUp();
        }
    }

    protected override void OnStart()
    {
        if (!_setUp)
        {
            SetUp();
        }
    }

    /// <summary>Sets the grid up (once): hides the template, makes the pool and the moving content.</summary>
    public bool SetUp()
    {
        if (_setUp)
        {
            return true;
        }
        // Fails before _setUp is set, so a later call can try again once a template is there.
        if (template is null)
        {
            Log.Error("SrollView 缺少模板");
            return false;
        }
        _setUp = true;
        // The template is switched off here, and CheckPosition switches each element on after
        // placing it.
        template.SetActive(false);
        m_Pool = new CacahePool(template);
        if (goContent is null)
        {
            goContent = new SceneObject("content");
        }
        goContent.Name = "content";
        goContent.Transform.SetParent(Transform, false);
        goContent.Transform.LocalRotation = Quaternion.Identity;
        goContent.Transform.LocalScale = Vector3.One;
        goContent.Transform.LocalPosition = Vector3.Zero;
        _content = goContent.Transform as UIRectangle ?? goContent.AddComponent<UIRectangle>();
        _content.AnchorMin = _content.AnchorMax = new Vector2(0, 1);
        // a point at the widget's top-left corner: element positions are measured from it
        _content.Pivot = new Vector2(0, 1);
        _content.SizeDelta = Vector2.Zero;
        _content.AnchoredPosition = Vector2.Zero;
        // A missing graphic is only logged; the set-up still counts as done.
        if (GetComponent<Graphic>() is null)
        {
            Log.Error("缺少Image组件");
        }
        return true;
    }

    private float PitchY => ElementSize.Y + Spacing.Y;

    public void Initialize()
    {
        if (!SetUp())
        {
            return;
        }
        // Elements from an earlier run go back to the pool, so a second Initialize fills all of
        // them afresh.
        Hide();
        var r = (Transform as UIRectangle)?.Rect ?? default;
        m_ShowBound = new Vector2(r.Width, r.Height);
        float pitchX = Spacing.X + ElementSize.X;
        // One spacing is added to the width because n columns have only n - 1 gaps: width 320,
        // elements of 100 and spacing 10 give 330 / 110 = 3 columns, where 320 / 110 would give 2.
        // At least one column is kept, so later divisions by m_nColumn hold.
        m_nColumn = pitchX > 0 ? Math.Max(1, (int)MathF.Floor((Spacing.X + r.Width - Offset.left - Offset.right) / pitchX)) : 1;
        m_nRow = PitchY > 0 ? Math.Max(1, (int)MathF.Ceiling((r.Height - Offset.top - Offset.bottom) / PitchY)) : 1;
        // The extra row covers a row cut by the top edge: height 350 with pitch 110 gives 4 rows,
        // and with 3 columns (4 + 1) * 3 = 15 elements.
        m_ShowTotal = Direction == EDirection.Vertical ? (m_nRow + 1) * m_nColumn : m_nRow * (m_nColumn + 1);
        m_fMin = Vector2.Zero;
        // the lists hold at most the elements of the window (and no more than there are): sized once here, so
        // that recycling never grows them
        int window = (int)Math.Min((long)m_ShowTotal + 2L * m_nColumn, Math.Max(Total, 0));
        m_UseList.EnsureCapacity(window);
        m_Pool!.m_FreeList.EnsureCapacity(window);
        UpdateRow();
        m_v2EndDetal = Vector2.Zero;
        _initialized = true;
        UpdatePosition(Vector2.Zero);
    }

    public void UpdateRow()
    {
        if (Total < 0)
        {
            Total = 0;
        }
        if (m_nColumn <= 0)
        {
            m_fMax = Vector2.Zero;
            return;
        }
        // Rounds up in long so that a Total near the int limit can't overflow: 10 elements in 3
        // columns give 12 / 3 = 4 rows.
        long rows = ((long)Total + m_nColumn - 1) / m_nColumn;
        float height = m_ShowBound.Y;
        // The range is what the grid sticks out below the window: 4 rows of 100 with 3 gaps of 10
        // make 430, less a height of 350 leaves 80. A grid shorter than the window gets 0 and so
        // rests at the top.
        m_fMax = new Vector2(0, Math.Max(0f, ElementSize.Y * rows + Spacing.Y * (rows - 1) + Offset.top + Offset.bottom - height));
        // Once initialized, the window is refilled at the present scroll position, which makes
        // elements for newly added indices appear.
        if (_initialized && _content is not null)
        {
            UpdatePosition(_content.AnchoredPosition);
        }
    }

    /// <summary>Does nothing (kept for the scripts).</summary>
    public void UpdateUI() { }

    private void UpdatePosition(Vector2 pos)
    {
        if (_content is null)
        {
            return;
        }
        _content.AnchoredPosition = new Vector2(Content_x != 0f ? Content_x : pos.X, pos.Y);
        CheckPosition();
    }

    /// <summary>
    /// Index of the first element in the row at the window's top. With pitch 100, 3 columns and no
    /// top offset, y = 250 gives b = 3 and first = 2 * 3 + 1 = 7, the start of row 3. At y = 0 the
    /// sum gives -2, which is raised to 1.
    /// </summary>
    private int FirstShowIndex()
    {
        float y = _content!.AnchoredPosition.Y;
        int b = PitchY > 0 ? (int)MathF.Ceiling(MathF.Abs(y - Offset.top) / PitchY) : 0;
        int first = (y < 0 ? 0 : b - 1) * m_nColumn + 1;
        // the grid starts at element 1: never lay out indices before it
        return Math.Max(1, first);
    }

    /// <summary>
    /// Reaches two rows past what CheckPosition fills, so elements aren't freed and fetched again
    /// at each small move back and forth. The span equals the list capacity reserved in Initialize.
    /// </summary>
    private int LastShowIndex(int first) => first + m_ShowTotal + 2 * m_nColumn - 1;

    /// <summary>
    /// Centre of the cell of element i, with y negative because it runs down from the top-left
    /// corner. For i = 5 in 3 columns, row = 7 / 3 = 2 and column = 5 - 3 = 2, so cells of 100
    /// without spacing or offsets give (150, -150).
    /// </summary>
    private Vector3 PositionOf(int i)
    {
        int row = (i + m_nColumn - 1) / m_nColumn;
        int column = i - m_nColumn * (row - 1);
        float x = Offset.left + (column - 1) * (ElementSize.X + Spacing.X) + ElementSize.X / 2f;
        float y = -(Offset.top + (row - 1) * (ElementSize.Y + Spacing.Y) + ElementSize.Y / 2f);
        return new Vector3(x, y, 0);
    }

    private void CheckPosition()
    {
        if (!_initialized || m_nColumn <= 0)
        {
            return;
        }
        int first = FirstShowIndex();
        for (int n = 0; n < m_ShowTotal; n++)
        {
            int i = first + n;
            if (i > Total)
            {
                break;
            }
            var p = PositionOf(i);
            Template? used = null;
            for (int k = 0; k < m_UseList.Count; k++)
            {
                if (m_UseList[k].index == i)
                {
                    used = m_UseList[k];
                    break;
                }
            }
            if (used is not null)
            {
                Place(used.ts, p);
                continue;
            }
            var element = m_Pool!.Get(i);
            var obj = element.ts.SceneObject;
            obj.Name = NameCache.Of(i);
            element.ts.SetParent(_content, false);
            element.ts.LocalRotation = Quaternion.Identity;
            element.ts.LocalScale = Vector3.One;
            if (element.ts is UIRectangle er)
            {
                // Anchoring to the content's top-left corner makes AnchoredPosition count from the
                // same point as PositionOf.
                er.AnchorMin = er.AnchorMax = new Vector2(0, 1);
            }
            Place(element.ts, p);
            obj.SetActive(true);
            // The index is set and the element listed before SetElement runs, so a callback that
            // moves the grid finds it in use instead of taking a second one for the same index.
            element.index = i;
            m_UseList.Add(element);
            SetElement?.Invoke(element.ts, i);
        }
    }

    private static void Place(Transform t, Vector3 p)
    {
        if (t is UIRectangle r)
        {
            r.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        else
        {
            t.LocalPosition = p;
        }
    }

    protected override void OnFrame()
    {
        if (!_initialized || _content is null || m_bDraging)
        {
            return;
        }
        float dt = SceneObject.Runtime?.Time.DeltaTime ?? 0f;
        // Raises slow rates, the initial 2.5 included, to 5 so that the glide and bounce come to
        // an end in reasonable time.
        Smooth = Math.Max(Smooth, 5f);
        var pos = _content.AnchoredPosition;
        if (Direction == EDirection.Vertical && (pos.Y < m_fMin.Y || pos.Y > m_fMax.Y))
        {
            // Outside the bounds the glide is dropped and only the pull back acts, otherwise the
            // two would work against each other.
            m_v2EndDetal = Vector2.Zero;
            float bound = pos.Y < m_fMin.Y ? m_fMin.Y : m_fMax.Y;
            // close enough: rest exactly on the bound instead of a tenth of a unit outside it
            float y = MathF.Abs(pos.Y - bound) < 0.1f ? bound : UIMath.Lerp(pos.Y, bound, dt * Smooth);
            UpdatePosition(new Vector2(pos.X, y));
            return;
        }
        if (m_v2EndDetal != Vector2.Zero)
        {
            // Each frame keeps 1 - dt * Smooth of the step: at 0.02 s and Smooth 5, 90 percent.
            // Since this only approaches zero, steps under 0.1 are cut to exactly zero.
            m_v2EndDetal = Vector2.Lerp(m_v2EndDetal, Vector2.Zero, Math.Clamp(dt * Smooth, 0f, 1f));
            if (MathF.Abs(m_v2EndDetal.X) < 0.1f && MathF.Abs(m_v2EndDetal.Y) < 0.1f)
            {
                m_v2EndDetal = Vector2.Zero;
            }
            UpdatePosition(pos + m_v2EndDetal);
        }
    }

    protected override void OnLateFrame()
    {
        if (!_initialized || _content is null)
        {
            return;
        }
        int first = FirstShowIndex();
        int last = LastShowIndex(first);
        // Runs backwards because RemoveAt shifts the later entries, which have been visited by
        // then. Destroyed elements are dropped without going back to the pool.
        for (int k = m_UseList.Count - 1; k >= 0; k--)
        {
            var e = m_UseList[k];
            if (e.ts.SceneObject.IsDestroyed)
            {
                m_UseList.RemoveAt(k);
            }
            else if (e.index < first || e.index > last)
            {
                m_UseList.RemoveAt(k);
                m_Pool!.Free(e);
            }
        }
    }

    /// <summary>
    /// Turns pointer distance into canvas units: at scale 2 a drag of 30 moves the content by 15. A
    /// scale near zero counts as 1 to avoid dividing by it.
    /// </summary>
    private float CanvasScale => MathF.Abs(Transform.LossyScale.Y) > 1e-6f ? Transform.LossyScale.Y : 1f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // While set, OnFrame neither glides nor bounces, so the content follows the pointer alone.
        m_bDraging = true;
        OnStartDrag?.Invoke();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_content is null)
        {
            return;
        }
        Vector2 d = eventData.Delta / CanvasScale;
        m_v2EndDetal = Direction == EDirection.Vertical ? new Vector2(0, d.Y) : new Vector2(d.X, 0);
        UpdatePosition(_content.AnchoredPosition + m_v2EndDetal);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        m_bDraging = false;
        // A faster release brakes harder: a last step of 40 gives 12, one of 10 gives 3, which
        // OnFrame raises to 5. This replaces any Smooth set before.
        Smooth = 0.3f * MathF.Abs(Direction == EDirection.Vertical ? m_v2EndDetal.Y : m_v2EndDetal.X);
    }

    public void Hide()
    {
        if (m_Pool is null)
        {
            return;
        }
        foreach (var e in m_UseList)
        {
            m_Pool.Free(e);
        }
        m_UseList.Clear();
    }

    /// <summary>
    /// Destroys used and free elements alike but keeps the content, the pool and _initialized, so a
    /// later move of the content asks the pool for elements again.
    /// </summary>
    public void Destroy()
    {
        foreach (var e in m_UseList)
        {
            SceneObject.Destroy(e.ts.SceneObject);
        }
        m_UseList.Clear();
        if (m_Pool is not null)
        {
            foreach (var e in m_Pool.m_FreeList)
            {
                SceneObject.Destroy(e.ts.SceneObject);
            }
            m_Pool.m_FreeList.Clear();
        }
    }
}
