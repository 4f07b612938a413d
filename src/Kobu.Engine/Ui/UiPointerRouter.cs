namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Input;

/// <summary>
/// Turns the primary pointer into widget events: hover, press, release over the pressed widget as
/// a click, dragging of scroll lists (which cancels the click once past the threshold) and the
/// wheel. Keeps no per-frame garbage: the state is a few references.
/// </summary>
internal sealed class UiPointerRouter
{
    private readonly UiSystem _system;
    private UiSelectable? _hovered;
    private UiSelectable? _pressed;
    private UiSelectable? _justPressed;
    private UiScrollList? _dragList;
    private bool _pressActive;
    private bool _dragging;
    private Vector2 _pressPosition;
    private float _dragStartOffset;

    // What the last hover test saw: a still pointer over an unchanged screen keeps its answer.
    private Vector2 _testedPoint = new(float.NaN);
    private int _testedChanges = -1;
    private int _testedRoots = -1;

    public UiPointerRouter(UiSystem system) => _system = system;

    public UiSelectable? Hovered => _hovered;

    public UiSelectable? Pressed => _pressed;

    public UiSelectable? JustPressed => _justPressed is { IsDestroyed: false } s ? s : null;

    public UiScrollList? Dragged => _dragging ? _dragList : null;

    public void Route(InputState input)
    {
        var previousHovered = _hovered;
        var previousPressed = _pressed;
        DropHidden();
        var point = input.PointerPosition;

        var acted = input.PointerPressed || input.PointerReleased || input.WheelDelta != 0f;
        _justPressed = null;
        // Each press and release where it happened: a click quicker than a frame still clicks, and
        // a release followed by the next press ends the first click before the second begins.
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Down)
            {
                if (i > 0 && _system.LayoutPending)
                {
                    // The click before it may have opened or moved what this press lands on.
                    _system.UpdateLayout();
                }
                BeginPress(events[i].Position, events[i].TypedBefore);
            }
            else
            {
                EndPress(events[i].Position);
            }
        }
        if (_pressActive && input.PointerHeld)
        {
            Drag(point);
        }
        if (input.WheelDelta != 0f)
        {
            var list = UiTree.ScrollListAt(_system.Raycast(point));
            list?.ScrollBy(-input.WheelDelta * list.WheelStep);
        }

        // After a click the handlers may have changed what lies under the pointer.
        if (acted || point != _testedPoint || _system.Changes != _testedChanges || _system.RootsVersion != _testedRoots)
        {
            var under = UiTree.SelectableAt(_system.Raycast(point));
            _hovered = !_pressActive ? under : ReferenceEquals(under, _pressed) ? _pressed : null;
            _testedPoint = point;
            _testedChanges = _system.Changes;
            _testedRoots = _system.RootsVersion;
        }
        else if (_pressActive && !ReferenceEquals(_hovered, _pressed))
        {
            // A drag that took the press over leaves nothing hovered.
            _hovered = null;
        }

        Refresh(previousHovered);
        Refresh(previousPressed);
        Refresh(_hovered);
        Refresh(_pressed);
    }

    private void BeginPress(Vector2 point, int typedBefore)
    {
        var hit = _system.Raycast(point);
        var selectable = UiTree.SelectableAt(hit);
        var focused = _system.Focused;
        if (focused is not null && !ReferenceEquals(selectable, focused))
        {
            _system.KeyboardBeforeBlur(typedBefore);
            focused.Blur();
        }
        var list = UiTree.ScrollListAt(hit);
        _pressActive = true;
        _pressed = selectable;
        _justPressed = selectable;
        _dragList = list is { Draggable: true } ? list : null;
        _dragging = false;
        _pressPosition = point;
        _dragStartOffset = _dragList?.ScrollOffset ?? 0f;
    }

    private void Drag(Vector2 point)
    {
        if (_dragList is null)
        {
            return;
        }
        var scale = UiLayout.Resolve(_dragList.SceneObject).Scale.Y;
        if (scale <= 0f)
        {
            return;
        }
        if (!_dragging)
        {
            if (Vector2.Distance(point, _pressPosition) < _system.DragThreshold * scale)
            {
                return;
            }
            _dragging = true;
            _pressed = null;
        }
        // Content follows the finger: moving up scrolls further down the list.
        _dragList.ScrollOffset = _dragStartOffset - ((point.Y - _pressPosition.Y) / scale);
    }

    private void EndPress(Vector2 point)
    {
        var target = _pressed;
        var clicked = target is not null && !_dragging
            && ReferenceEquals(UiTree.SelectableAt(_system.Raycast(point)), target);
        _pressActive = false;
        _pressed = null;
        _dragList = null;
        _dragging = false;
        if (clicked)
        {
            target!.SetPointerFlags(false, false);
            target.OnClick();
        }
    }

    private void DropHidden()
    {
        if (_pressed is not null && !_pressed.IsInteractive)
        {
            _pressed = null;
        }
        if (_hovered is not null && !_hovered.IsInteractive)
        {
            _hovered = null;
        }
        if (_dragList is not null && !_dragList.IsShown)
        {
            _dragList = null;
            _dragging = false;
        }
    }

    private void Refresh(UiSelectable? s)
    {
        if (s is null || s.IsDestroyed)
        {
            return;
        }
        var hovered = ReferenceEquals(s, _hovered);
        s.SetPointerFlags(hovered, hovered && ReferenceEquals(s, _pressed));
    }
}
