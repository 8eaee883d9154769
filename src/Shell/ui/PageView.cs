using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// Turns a horizontal scroll area into a pager, one page per child of its content: after a drag it moves to
/// the next or previous page when the drag covered at least half of the scroll range, otherwise back to the
/// current page, and reports page changes. A flick too short to settle by that rule settles on the page
/// nearest to where it was released.
/// </summary>
public sealed class PageView : Component, IBeginDragHandler, IEndDragHandler
{
    /// <summary>A release after a drag shorter than this (seconds) is a flick.</summary>
    public const float FlickTime = 1f / 8f;

    [NotCloned] public Action<int>? OnPageChanged;
    [NotCloned] public Action<bool>? IsOnDrag;

    public UIRectangle? content;
    [NotCloned] public ScrollArea? rect;
    [NotCloned] public List<float> posList = new();
    public int curIndex;
    public float targethorizontal;
    public float startDragHorizontal;
    public float endDragHorizontal;
    public bool isDrag;
    public float startTime;
    public bool stopMove = true;

    [NotCloned] private bool _decided;
    [NotCloned] private float _settleTime;

    public int PageCount => posList.Count;

    protected override void OnStart() => Rebuild();

    /// <summary>Measures the pages again (after pages were added or removed).</summary>
    public void Rebuild()
    {
        rect = GetComponent<ScrollArea>();
        posList.Clear();
        var pages = rect?.Content ?? content;
        if (pages is null)
        {
            return;
        }
        content ??= pages;
        float w = (Transform as UIRectangle)?.Rect.Width ?? 0f;
        int n = content.ChildCount;
        for (int i = 0; i < pages.ChildCount; i++)
        {
            // a single page rests at 0 (the formula would divide by zero)
            float denominator = w * n - w;
            posList.Add(denominator > 0f ? w * i / denominator : 0f);
        }
        curIndex = Math.Clamp(curIndex, 0, Math.Max(0, posList.Count - 1));
    }

    private float Position => rect?.HorizontalNormalizedPosition ?? 0f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        IsOnDrag?.Invoke(true);
        isDrag = true;
        startTime = 0f;
        startDragHorizontal = Position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        IsOnDrag?.Invoke(false);
        isDrag = false;
        endDragHorizontal = Position;
        stopMove = false;
        _decided = false;
        _settleTime = 0f;
    }

    /// <summary>Moves to page <paramref name="page"/> (clamped), firing the change.</summary>
    public void PageTo(int page)
    {
        if (posList.Count == 0)
        {
            return;
        }
        page = Math.Clamp(page, 0, posList.Count - 1);
        if (page != curIndex)
        {
            curIndex = page;
            OnPageChanged?.Invoke(curIndex);
        }
        stopMove = false;
        _decided = true;
        _settleTime = 0f;
        startTime = 0f;
    }

    protected override void OnFrame()
    {
        float dt = SceneObject.Runtime?.Time.DeltaTime ?? 0f;
        if (isDrag)
        {
            startTime += dt;
            return;
        }
        if (stopMove || posList.Count == 0 || rect is null)
        {
            return;
        }
        if (!_decided)
        {
            _decided = true;
            float diff = endDragHorizontal - startDragHorizontal;
            int page = curIndex;
            if (diff >= 0.5f && curIndex < posList.Count - 1)
            {
                page = curIndex + 1;
            }
            else if (diff <= -0.5f && curIndex > 0)
            {
                page = curIndex - 1;
            }
            else if (startTime * 8f <= 1f)
            {
                page = NearestPage(endDragHorizontal);
            }
            if (page != curIndex)
            {
                curIndex = page;
                OnPageChanged?.Invoke(curIndex);
            }
        }
        _settleTime += dt;
        targethorizontal = posList[curIndex];
        float t = (startTime + _settleTime) * 8f;
        rect.HorizontalNormalizedPosition = t >= 1f ? targethorizontal : UIMath.Lerp(Position, targethorizontal, t);
        if (t > 1f)
        {
            stopMove = true;
            rect.StopMovement();
        }
    }

    private int NearestPage(float position)
    {
        int best = curIndex;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < posList.Count; i++)
        {
            float d = MathF.Abs(posList[i] - position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
