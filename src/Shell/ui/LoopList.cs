using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// A lottery reel: its children named "0", "1", ... scroll down endlessly, wrapping from the bottom to the top.
/// <see cref="Run"/> spins it up; the stop (<see cref="RunCheck"/>, after the given delay or when the scripts
/// call it) puts the chosen child a few slots above the rest line and decelerates so that it overshoots the
/// line a little, creeps back onto it and then calls back.
/// </summary>
public sealed class LoopList : Component
{
    public float speed = 1f;
    public float accelete = 10f;
    public float time = 3.5f;
    public int changde_value = 4;
    public float offsetY = 20f;

    [NotCloned] public List<Transform> list = new();
    [NotCloned] public List<Transform> index_list = new();
    [NotCloned] public List<Vector3> list_vec3 = new();
    [NotCloned] public Dictionary<int, int> id_order = new();
    public int count;
    public float distance;
    [NotCloned] public Transform? last;
    public int indexResetPos;
    public float currentspeed;
    public int index;
    public bool bcheck;
    public bool bcheck_value;
    public bool brun;
    public bool bback;
    [NotCloned] public Action? callback;
    public float check_y;
    public float tempAccelete;
    public Vector3 vector_up = new(0, 1, 0);

    /// <summary>The speed at which the reel creeps back onto the rest line, units per frame.</summary>
    public const float CreepSpeed = 2f;

    [NotCloned]
    private Action? _runCheck;

    protected override void OnStart()
    {
        ResetItems(true);
        check_y = 0f;
        distance = list.Count > 1 ? MathF.Abs(list[0].LocalPosition.Y - list[1].LocalPosition.Y) : 0f;
        last = list.Count > 0 ? list[^1] : null;
    }

    public void ResetItems(bool isResetPos)
    {
        list.Clear();
        index_list.Clear();
        list_vec3.Clear();
        id_order.Clear();
        var first = Transform.Find("0");
        float h = first is UIRectangle r0 ? r0.Rect.Height : 0f;
        var pitch = new Vector3(0, h + 26f, 0);
        int k = 0;
        for (int n = 0; n < Transform.ChildCount; n++)
        {
            var child = Transform.Find(NameCache.Of(n));
            if (child is null || !child.SceneObject.ActiveSelf)
            {
                continue;
            }
            var home = pitch * k;
            if (isResetPos)
            {
                child.LocalPosition = home;
            }
            list.Add(child);
            index_list.Add(child);
            list_vec3.Add(home);
            id_order[n] = k;
            k++;
        }
        count = list.Count;
        indexResetPos = 0;
        if (count > 1)
        {
            distance = MathF.Abs(list_vec3[1].Y - list_vec3[0].Y);
        }
        last = count > 0 ? list[^1] : null;
    }

    public void ResetPosition()
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i].LocalPosition = list_vec3[i];
        }
        indexResetPos = 0;
        last = list.Count > 0 ? list[^1] : null;
    }

    public void ResetStataus()
    {
        if (_runCheck is not null)
        {
            CancelInvoke(_runCheck);
        }
        bcheck = bcheck_value = brun = bback = false;
        callback = null;
    }

    /// <summary>Spins the reel; it stops on child <paramref name="_index"/> after <paramref name="delay_time"/> seconds (0: when <see cref="RunCheck"/> is called).</summary>
    public void Run(int _index, Action? _callback, float delay_time)
    {
        if (!id_order.TryGetValue(_index, out int position))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, " looplist Run can't find id = {0}", _index));
            return;
        }
        _runCheck ??= RunCheck;
        CancelInvoke(_runCheck);
        callback = _callback;
        index = position;
        bcheck = bcheck_value = false;
        bback = false;
        brun = true;
        time = delay_time;
        if (delay_time != 0f)
        {
            Invoke(_runCheck, Math.Max(0f, delay_time));
        }
    }

    /// <summary>Starts the stop: the target goes <see cref="changde_value"/> slots above the rest line and the reel decelerates onto it.</summary>
    public void RunCheck()
    {
        if (count == 0 || !brun)
        {
            return;
        }
        int start = ((index - changde_value) % count + count) % count;
        for (int k = 0; k < count; k++)
        {
            list[(start + k) % count].LocalPosition = list_vec3[k];
        }
        // the wrap continues from the re-laid reel: the bottom item wraps next, the top one is the last
        indexResetPos = start;
        last = list[(start + count - 1) % count];
        bcheck = true;
        bback = false;
        var target = list[index];
        bcheck_value = target.LocalPosition.Y < check_y;
        float travel = target.LocalPosition.Y + offsetY;
        tempAccelete = travel > 0f ? -MathF.Sqrt(currentspeed * currentspeed * 0.5f / travel) : 0f;
    }

    protected override void OnFrame()
    {
        if (!brun || count == 0)
        {
            return;
        }
        var target = list[index];
        // the speed steps once per item, as the tuned values expect; every item then moves by the same amount
        // so the reel stays evenly spaced
        for (int i = 0; i < count; i++)
        {
            if (bcheck)
            {
                if (target.LocalPosition.Y > -offsetY && currentspeed > 0f)
                {
                    currentspeed = Math.Max(CreepSpeed, currentspeed + tempAccelete * 0.03f);
                }
                if (bback)
                {
                    currentspeed = -CreepSpeed;
                }
            }
            else if (currentspeed < speed)
            {
                currentspeed += accelete * 0.03f;
            }
            else if (currentspeed > speed)
            {
                currentspeed = speed;
            }
        }
        var step = vector_up * currentspeed;
        for (int i = 0; i < count; i++)
        {
            list[i].LocalPosition -= step;
        }
        Wrap();
        if (bcheck)
        {
            Check(target);
        }
    }

    private void Wrap()
    {
        var item = list[indexResetPos];
        if (last is not null && item.LocalPosition.Y < -distance)
        {
            item.LocalPosition = last.LocalPosition + new Vector3(0, distance, 0);
            last = item;
            indexResetPos = (indexResetPos + 1) % count;
        }
    }

    private void Check(Transform target)
    {
        if (!bcheck_value)
        {
            if (target.LocalPosition.Y > check_y)
            {
                bcheck_value = true;
            }
            return;
        }
        if (!bback && target.LocalPosition.Y < -offsetY)
        {
            ShiftAll(-offsetY - target.LocalPosition.Y);
            bback = true;
            return;
        }
        if (bback && target.LocalPosition.Y > 0f)
        {
            ShiftAll(-target.LocalPosition.Y);
            brun = false;
            bback = false;
            bcheck = false;
            currentspeed = 0f;
            var cb = callback;
            cb?.Invoke();
        }
    }

    /// <summary>Moves every item by <paramref name="dy"/>, so the target lands exactly on its mark and the reel stays evenly spaced.</summary>
    private void ShiftAll(float dy)
    {
        var d = new Vector3(0, dy, 0);
        foreach (var t in list)
        {
            t.LocalPosition += d;
        }
    }
}
