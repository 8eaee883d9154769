using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>A demonstration: once a second it appends a point (10 k, 0) to the UI line on its object.</summary>
public sealed class AddPoint : Component
{
    [NotCloned] private int _k;
    [NotCloned] private Action? _add;

    protected override void OnStart()
    {
        _add ??= Add;
        InvokeRepeating(_add, 1f, 1f);
    }

    private void Add() => GetComponent<UILine>()?.AddPoint(new Vector2(10f * _k++, 0f));
}
