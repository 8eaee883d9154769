using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.UI;
using Engine.Video;

namespace Kelvane;

// visual feedback: fades, flashes, number rolls and counters, scale pulses
public static partial class Util
{
    /// <summary>The id of flash tweens: a new flash of the same target replaces the running one.</summary>
    private const string FlashId = "Util.Flash";

    /// <summary>The id of number rolls: a new roll of the same text replaces the kept one.</summary>
    private const string RollId = "Util.RollText";

    private static readonly ConditionalWeakTable<Label, StrongBox<double>> TimerWrites = new();

    /// <summary>Tweens the image's alpha to <paramref name="tim1"/> over <paramref name="tim"/> seconds.</summary>
    public static TweenHandle? SetFade(Image? img, float tim, float tim1) => img?.FadeTo(tim1, tim);

    public static TweenHandle? SetSpriteRenderFade(SpriteRenderer? img, float tim, float tim1) => img?.FadeTo(tim1, tim);

    /// <summary>Tweens the image's fill amount to <paramref name="tim1"/> over <paramref name="tim"/> seconds, linearly.</summary>
    public static TweenHandle? SetFillAmount(Image? img, float tim, float tim1) => img?.FillTo(tim1, tim).SetEase(EaseKind.Linear);

    public static void SetRawFade(RawImage? img, float ab, float tim) => img?.FadeTo(ab, tim).SetEase(EaseKind.Linear);

    public static void SetSkeletonFade(SkeletalImage? img, float ab, float tim) => img?.FadeTo(ab, tim).SetEase(EaseKind.Linear);

    /// <summary>Tweens the alpha of the transform's canvas group to <paramref name="endValue"/>; none without a group.</summary>
    public static TweenHandle? CanvasGroupSetFade(Transform? ts, float endValue, float time)
    {
        var group = ts?.SceneObject.GetComponent<CanvasGroup>();
        if (group is null)
        {
            Engine.Logging.Log.Warning("CanvasGroupSetFade: " + (ts is null ? "no transform" : ts.SceneObject.Name + " has no canvas group"));
            return null;
        }
        return group.FadeTo(endValue, time);
    }

    /// <summary>Flash: pure red at once, then back to white over <paramref name="tim"/> seconds (a running flash starts over).</summary>
    public static void SetColor(Graphic? img, float tim)
    {
        if (img is null)
        {
            return;
        }
        TweenRunner.For(Rt).Kill(img, FlashId);
        img.Color = Color.Red;
        img.ColorTo(Color.White, tim).SetId(FlashId);
    }

    public static void SetRawColor(RawImage? img, float tim) => SetColor(img, tim);

    public static void SetSpriteRenderColor(SpriteRenderer? img, float tim)
    {
        if (img is null)
        {
            return;
        }
        TweenRunner.For(Rt).Kill(img, FlashId);
        img.Color = Color.Red;
        img.ColorTo(Color.White, tim).SetId(FlashId);
    }

    /// <summary>Flash of the material's main colour.</summary>
    public static void SetMaterialColor(Material? m, float tim)
    {
        if (m is null)
        {
            return;
        }
        TweenRunner.For(Rt).Kill(m, FlashId);
        m.Color = Color.Red;
        m.ColorTo(Color.White, tim).SetId(FlashId);
    }

    /// <summary>Flash of the renderer's shared material (seen by every renderer sharing it).</summary>
    public static void SetSkinnedMeshRendererColor(Renderer? r, float tim) => SetMaterialColor(r?.SharedMaterial, tim);

    /// <summary>Every sprite renderer of the active subtree fades to alpha 0 (<paramref name="came"/>) or 1 over <paramref name="time"/>.</summary>
    public static void Fade(SceneObject? go, float time, bool came)
    {
        if (go is null)
        {
            return;
        }
        Log("Mingzi" + go.Name + "time" + time.ToString(CultureInfo.InvariantCulture));
        foreach (var s in go.GetComponentsInChildren<SpriteRenderer>())
        {
            s.FadeTo(came ? 0f : 1f, time);
        }
    }

    /// <summary>Tweens the local scale of the object and of every descendant to (scale, scale, scale).</summary>
    public static void ChangeFxScale(SceneObject? go, float scale, float duration)
    {
        if (go is null)
        {
            return;
        }
        ScaleTree(go.Transform, scale, duration);
    }

    private static void ScaleTree(Transform t, float scale, float duration)
    {
        t.ScaleTo(scale, duration);
        for (int i = 0; i < t.ChildCount; i++)
        {
            ScaleTree(t.GetChild(i), scale, duration);
        }
    }

    /// <summary>A float tween from <paramref name="startValue"/> to <paramref name="endValue"/> feeding <paramref name="setter"/>.</summary>
    public static TweenHandle TweenFloatTo(Action<float> setter, float startValue, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return TweenRunner.For(Rt).Float(startValue, endValue, duration, setter);
    }

    /// <summary>A number from <paramref name="a"/> to <paramref name="b"/> over <paramref name="t"/> seconds (quadratic ease-out), handed to <paramref name="callback"/> on every update.</summary>
    public static TweenHandle SlotTo(float a, float b, float t, Action<float>? callback) =>
        TweenRunner.For(Rt).Float(a, b, t, v => callback?.Invoke(v)).SetEase(EaseKind.OutQuad);

    /// <summary>
    /// Rolls the text from the old score to the new one over <paramref name="time"/> seconds: whole numbers,
    /// or three decimals when the new score's text has a point; grouped with <see cref="FormatString"/> and,
    /// with <paramref name="pad"/>, left-padded with "0" to 9 characters. The sequence stays after completing.
    /// </summary>
    public static TweenSequence? RollText(string? _mOldScore, string? _newScore, float time, Label? currentScoreText, bool pad)
    {
        // one line per roll (every catch rolls the score): only at the debug log level
        LogDebug("grade旧" + _mOldScore + ",新 " + _newScore + ",time" + time.ToString(CultureInfo.InvariantCulture));
        if (currentScoreText is null)
        {
            return null;
        }
        if (!float.TryParse(_mOldScore, NumberStyles.Float, CultureInfo.InvariantCulture, out float from)
            || !float.TryParse(_newScore, NumberStyles.Float, CultureInfo.InvariantCulture, out float to))
        {
            LogWarning("RollText: not a number: " + _mOldScore + " -> " + _newScore);
            return null;
        }
        bool decimals = _newScore!.Contains('.', StringComparison.Ordinal);
        var runner = TweenRunner.For(Rt);
        // the sequence is kept after completing: a new roll of the same text replaces it, and it goes with the text
        runner.Kill(currentScoreText, RollId);
        var roll = runner.Float(from, to, time, v => currentScoreText.Text = RollFormat(v, decimals, pad), currentScoreText);
        return runner.Sequence(currentScoreText).Append(roll).SetAutoKill(false).SetId(RollId);
    }

    internal static string RollFormat(float value, bool decimals, bool pad)
    {
        double v = Math.Round((double)value, decimals ? 3 : 0, MidpointRounding.ToEven);
        string text = FormatString(Math.Abs(v).ToString(decimals ? "0.###" : "0", CultureInfo.InvariantCulture));
        if (v < 0)
        {
            text = "-" + text;
        }
        return pad ? text.PadLeft(9, '0') : text;
    }

    /// <summary>
    /// Writes (<paramref name="second"/> − 1) as minutes and seconds ("{0:d2}:{1:d2}") into the text, at most
    /// once a second of real time per text.
    /// </summary>
    public static void Timer(int second, Label? txtTimer)
    {
        if (txtTimer is null)
        {
            return;
        }
        double now = Rt.Time.RealtimeSinceStartup;
        var last = TimerWrites.GetValue(txtTimer, static _ => new StrongBox<double>(double.NegativeInfinity));
        if (now - last.Value < 1.0)
        {
            return;
        }
        last.Value = now;
        int left = Math.Max(0, second - 1);
        txtTimer.Text = string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}", left / 60, left % 60);
    }

    /// <summary>Calls <paramref name="func"/>(index) whenever the path tween reaches way-point index.</summary>
    public static void TweenOnWaypointChange(TweenHandle? tween, Action<int>? func)
    {
        if (tween is PathTween path)
        {
            path.OnWaypointChange(func);
        }
        else if (tween is not null)
        {
            LogWarning("TweenOnWaypointChange: not a path tween");
        }
    }

    /// <summary>Calls <paramref name="callback"/> each time the player reaches its loop point.</summary>
    public static void VideoLoopPointReached(VideoPlayer? player, Action? callback)
    {
        if (player is null || callback is null)
        {
            return;
        }
        player.LoopPointReached += _ => callback();
    }
}
