using System.Numerics;
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // field names as the level map knows them
/// <summary>
/// The level map's page strip: dragging sideways moves it, a release far enough from the start
/// flips one page (a near one snaps back), and the page buttons flip it too. A new drag or flip
/// waits until the running animation is over.
/// </summary>
public sealed class MapRegion : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? _panel;
    public AudioClip? clickClip;
    public float width = 1020;
    public float _AnimationTime = 0.5f;
    public float _moveMin = 10;
    public float _moveSpeed = 0.02f;
    public float _dragMoveSpeed = 0.001f;
    public RectTransform? _canvas;

    /// <summary>Whether a drag to the left (the next page) is allowed.</summary>
    public Func<bool>? CanDragLeft;
    /// <summary>Whether a drag to the right (the previous page) is allowed.</summary>
    public Func<bool>? CanDragRight;

    /// <summary>Told after every completed flip.</summary>
    public event Action<MoveMode>? OnFilp;

    public bool _onDrag;
    public float _panelWidth = 1020;
    public Vector3 _orginalPo;
    public MoveMode _mode;
    public Vector2 _beginVector2, _endVector2;
    public bool _pageDragging;

    protected override void OnStart()
    {
        _panelWidth = width;
        for (int k = 0; k < Transform.ChildCount; k++)
            if (Transform.GetChild(k) is RectTransform child)
                child.AnchoredPosition = new Vector2(_panelWidth * (k - 1), 0);
    }

    // ----- Dragging -----

    public void OnBeginDrag(PointerEventData e) => BeginDrag(e.Position);
    public void OnDrag(PointerEventData e) => Drag(e.Position);
    public void OnEndDrag(PointerEventData e) => EndDrag(e.Position);

    public void BeginDrag(Vector2 pointer)
    {
        if (_onDrag || _pageDragging || _panel == null) return;
        _onDrag = true;
        _orginalPo = _panel.LocalPosition;
        _beginVector2 = pointer;
    }

    public void Drag(Vector2 pointer)
    {
        if (!_onDrag || _panel == null) return;
        float d = pointer.X - _beginVector2.X;
        if (d == 0) return;
        if (d < 0)
        {
            if (CanDragLeft != null && !CanDragLeft()) { TweenBack(); return; }
            _mode = MoveMode.RightToLeft;
        }
        else
        {
            if (CanDragRight != null && !CanDragRight()) { TweenBack(); return; }
            _mode = MoveMode.LeftToRight;
        }
        _pageDragging = true;
        // Measured from the drag start, so the strip speeds up while the pointer stays away.
        _panel.LocalPosition += new Vector3(d * _dragMoveSpeed, 0, 0);
    }

    public void EndDrag(Vector2 pointer)
    {
        if (!_onDrag || !_pageDragging) return;
        _endVector2 = pointer;
        ReleasePage();
        _onDrag = false;
    }

    public void ReleasePage()
    {
        if (!_pageDragging) return;
        if (Vector2.Distance(_endVector2, _beginVector2) < _moveMin * 0.2f) TweenBack();
        else TweenForward();
    }

    // ----- Animations -----

    public void TweenForward()
    {
        if (_panel == null) return;
        if (clickClip != null) World.Audio.PlayOneShot(clickClip);
        float to = _mode == MoveMode.LeftToRight ? _orginalPo.X + _panelWidth : _orginalPo.X - _panelWidth;
        var mode = _mode;
        World.Tweens.Kill(_panel);
        World.Tweens.MoveLocalX(_panel, to, _AnimationTime).OnComplete(() =>
        {
            OnFilp?.Invoke(mode);
            _pageDragging = false;
            _onDrag = false;
        });
    }

    public void TweenBack()
    {
        if (_panel == null) return;
        World.Tweens.Kill(_panel);
        World.Tweens.MoveLocalX(_panel, _orginalPo.X, _AnimationTime).OnComplete(() =>
        {
            _pageDragging = false;
            _onDrag = false;
        });
    }

    public void TurnRight() => Turn(MoveMode.RightToLeft);
    public void TurnLeft() => Turn(MoveMode.LeftToRight);

    void Turn(MoveMode mode)
    {
        if (_pageDragging || _panel == null) return;
        _orginalPo = _panel.LocalPosition;
        _pageDragging = true;
        _mode = mode;
        TweenForward();
    }
}
#pragma warning restore IDE1006
