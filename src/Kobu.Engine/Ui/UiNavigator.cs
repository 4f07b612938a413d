namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;

/// <summary>
/// The keyboard and pad focus: one selectable of the focus scope (the top modal, else the topmost
/// canvas with something to focus) that Tab and Shift+Tab, the arrows, the D-pad and the left stick
/// move, and Enter or the pad's A presses. The focus shows once a key or the pad moves it and hides
/// again on a press of the pointer, which moves it too. Keys it acts on are taken from the frame's
/// input, so the screen behind it does not act on them again.
/// </summary>
internal sealed class UiNavigator
{
    /// <summary>How far the stick leans before it moves the focus (a resting stick drifts well below it).</summary>
    public const float StickDeadZone = 0.5f;

    /// <summary>A held direction moves once, again after this delay, then at the interval.</summary>
    public const double RepeatDelay = 0.4;

    public const double RepeatInterval = 0.12;

    private readonly UiSystem _system;
    private readonly World _world;
    private readonly List<UiSelectable> _items = new(64);
    private readonly List<UiSelectable> _ordered = new(64);
    private readonly Dictionary<SceneObject, UiSelectable> _remembered = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _gone = new();
    private SceneObject? _scope;
    private UiNavigation? _navigation;
    private int _scopeChanges = -1;
    private int _scopeRoots = -1;
    private UiSelectable? _selected;

    // The focus sits where the scope put it, not where the player moved it: a First set later still applies.
    private bool _defaulted;
    private bool _focusPending;
    private string? _rowColumn;
    private string? _pendingColumn;
    private Move _held;
    private Move _stickHeld;
    private double _repeatAt;

    public UiNavigator(UiSystem system, World world)
    {
        _system = system;
        _world = world;
    }

    private enum Move
    {
        None,
        Up,
        Down,
        Left,
        Right,
        Next,
        Previous,
    }

    /// <summary>The focused selectable as the widgets stand now (also after a hook showed or hid some this frame).</summary>
    public UiSelectable? Selected
    {
        get
        {
            Refresh();
            EnsureSelection();
            return _selected is { IsDestroyed: false } s && _items.Contains(s) ? s : null;
        }
    }

    public bool FocusVisible { get; private set; }

    /// <summary>The last frame the focus is held still in (a screen reading raw keys to bind them).</summary>
    public long HoldUntil { get; set; } = -1;

    /// <summary>The root of the focus scope: the top modal or the canvas the focus lives on.</summary>
    public SceneObject? Scope => _scope;

    /// <summary>The selectables the focus can reach now, in the scope's tree order.</summary>
    public IReadOnlyList<UiSelectable> Items => _items;

    public void Select(UiSelectable? target, bool show)
    {
        Refresh();
        if (target is null || !_items.Contains(target))
        {
            return;
        }
        MoveTo(target);
        FocusVisible |= show;
    }

    public void Hide() => FocusVisible = false;

    /// <summary>The selectables in Tab order: the explicit order first, the rest by reading order.</summary>
    public IReadOnlyList<UiSelectable> TabOrder()
    {
        Refresh();
        BuildOrder();
        return _ordered;
    }

    public void Route(InputState input)
    {
        Refresh();
        if (input.PointerPressed)
        {
            // The mouse is in use: the ring goes until a key or the pad moves the focus again.
            FocusVisible = false;
        }
        if (_system.JustPressed is { } pressed && _items.Contains(pressed))
        {
            _selected = pressed;
            _defaulted = false;
        }
        if (_system.Focused is { } field && !ReferenceEquals(field, _selected) && _items.Contains(field))
        {
            _selected = field;
            _defaulted = false;
        }
        if (_items.Count == 0)
        {
            _held = Move.None;
            _stickHeld = Move.None;
            return;
        }
        EnsureSelection();
        if (_focusPending)
        {
            _focusPending = false;
            if (_selected is UiInputField first && FocusVisible && _system.Focused is null)
            {
                // A keyboard player opening a form types into its first field at once.
                first.Focus();
            }
        }
        if (_world.Time.FrameCount <= HoldUntil)
        {
            _held = Move.None;
            return;
        }
        // Every press of the frame moves once, in order: two Tabs quicker than a frame are two moves.
        var presses = input.KeyPresses;
        var arrowsSideways = (_navigation?.HorizontalArrowKeys ?? true) && !FieldHasKeyboard();
        for (var i = 0; i < presses.Count; i++)
        {
            var press = presses[i];
            var move = press.Key switch
            {
                // Shift held as Tab went down, or held now (pressed in the same frame as Tab).
                Key.Tab => ((press.Modifiers | input.Modifiers) & KeyModifiers.Shift) != 0 ? Move.Previous : Move.Next,
                Key.Up => Move.Up,
                Key.Down => Move.Down,
                Key.Left when arrowsSideways => Move.Left,
                Key.Right when arrowsSideways => Move.Right,
                _ => Move.None,
            };
            if (move != Move.None && (Apply(move) || press.Key == Key.Tab))
            {
                _consumeKeys |= KeyBit(press.Key);
            }
            if (move is not Move.None and not Move.Next and not Move.Previous)
            {
                StartRepeat(move);
            }
        }
        var pads = input.PadPresses;
        for (var i = 0; i < pads.Count; i++)
        {
            var move = pads[i] switch
            {
                PadButton.DPadUp => Move.Up,
                PadButton.DPadDown => Move.Down,
                PadButton.DPadLeft => Move.Left,
                PadButton.DPadRight => Move.Right,
                _ => Move.None,
            };
            if (move != Move.None)
            {
                if (Apply(move))
                {
                    _consumePads |= PadBit(pads[i]);
                }
                StartRepeat(move);
            }
        }
        var stick = StickMove(input.LeftStick);
        if (stick != Move.None && stick != _stickHeld)
        {
            // The stick leaning past the dead zone is a press of its own.
            Apply(stick);
            StartRepeat(stick);
        }
        else if (_held != Move.None)
        {
            var now = _world.Time.UnscaledTime;
            if (!StillHeld(input, _held, stick))
            {
                _held = Move.None;
            }
            else if (now + 1e-9 >= _repeatAt)
            {
                _repeatAt = Math.Max(_repeatAt + RepeatInterval, now + (RepeatInterval * 0.5));
                Apply(_held);
            }
        }
        _stickHeld = stick;
        ConsumeMoves(input);
        Activate(input);
        // Only where the player put it: a focus the screen placed is placed again when it comes back.
        if (_scope is not null && _selected is not null && !_defaulted)
        {
            _remembered[_scope] = _selected;
        }
    }

    private void EnsureSelection()
    {
        if (_items.Count == 0)
        {
            return;
        }
        if (_selected is null || _selected.IsDestroyed || !_items.Contains(_selected))
        {
            _selected = Default(out _defaulted);
            // The field takes the keyboard in the frame's pass, not while the widgets are drawn.
            _focusPending = _selected is UiInputField;
        }
        else if (_defaulted && _navigation?.First is { } first && !ReferenceEquals(first, _selected) && _items.Contains(first))
        {
            _selected = first;
        }
    }

    private void Activate(InputState input)
    {
        var enter = input.GetKeyDown(Key.Enter);
        var a = input.GetButtonDown(PadButton.A);
        var space = input.GetKeyDown(Key.Space);
        if (_selected is not { IsInteractive: true } selected || (!enter && !a && !space))
        {
            return;
        }
        if (selected is UiInputField field)
        {
            // Enter submits a field that has the keyboard; on one that has only the ring, it gives it the keyboard.
            if (enter && FocusVisible && !field.IsFocused)
            {
                input.Consume(Key.Enter);
                field.Focus();
            }
            else if (a)
            {
                // A pad cannot type: the game brings its on-screen keyboard for the field.
                FocusVisible = true;
                input.Consume(PadButton.A);
                _system.RequestTextEntry(field);
            }
            return;
        }
        if (enter && selected is UiToggle && _navigation?.Submit is { IsInteractive: true } submit)
        {
            // A form's toggle: Enter sends the form, also right after a click ticked the box.
            input.Consume(Key.Enter);
            submit.Press();
            return;
        }
        var explicitFirst = _navigation is { EnterPressesFirst: true, First: { } first } && ReferenceEquals(first, selected);
        if (space)
        {
            // Space flips a focused toggle; elsewhere it belongs to the screen (a run, the recorder).
            if (selected is UiToggle && FocusVisible)
            {
                input.Consume(Key.Space);
                selected.OnClick();
            }
            return;
        }
        if (!FocusVisible && !explicitFirst)
        {
            FocusVisible = true;
            return;
        }
        FocusVisible = true;
        input.Consume(Key.Enter);
        input.Consume(PadButton.A);
        selected.OnClick();
    }

    private static readonly Key[] MoveKeys = [Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right];
    private static readonly PadButton[] MovePads = [PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight];
    private int _consumeKeys;
    private int _consumePads;

    /// <summary>One move: the first only shows where the focus is; true when the focus went somewhere.</summary>
    private bool Apply(Move move)
    {
        if (!FocusVisible && !FieldHasKeyboard())
        {
            FocusVisible = true;
            return false;
        }
        FocusVisible = true;
        if (Step(move) is { } target && !ReferenceEquals(target, _selected))
        {
            MoveTo(target);
            return true;
        }
        return false;
    }

    private void StartRepeat(Move move)
    {
        _held = move;
        _repeatAt = _world.Time.UnscaledTime + RepeatDelay;
    }

    private static int KeyBit(Key key) => key switch
    {
        Key.Tab => 1,
        Key.Up => 2,
        Key.Down => 4,
        Key.Left => 8,
        _ => 16,
    };

    private static int PadBit(PadButton button) => button switch
    {
        PadButton.DPadUp => 1,
        PadButton.DPadDown => 2,
        PadButton.DPadLeft => 4,
        _ => 8,
    };

    // Keys that moved the focus are the focus's: the screen behind does not act on them too.
    private void ConsumeMoves(InputState input)
    {
        if (_consumeKeys != 0)
        {
            foreach (var key in MoveKeys)
            {
                if ((_consumeKeys & KeyBit(key)) != 0)
                {
                    input.Consume(key);
                }
            }
        }
        if (_consumePads != 0)
        {
            foreach (var pad in MovePads)
            {
                if ((_consumePads & PadBit(pad)) != 0)
                {
                    input.Consume(pad);
                }
            }
        }
        _consumeKeys = 0;
        _consumePads = 0;
    }

    private bool StillHeld(InputState input, Move move, Move stick)
    {
        var arrowsSideways = (_navigation?.HorizontalArrowKeys ?? true) && !FieldHasKeyboard();
        return stick == move || move switch
        {
            Move.Up => input.GetKey(Key.Up) || input.GetButton(PadButton.DPadUp),
            Move.Down => input.GetKey(Key.Down) || input.GetButton(PadButton.DPadDown),
            Move.Left => (arrowsSideways && input.GetKey(Key.Left)) || input.GetButton(PadButton.DPadLeft),
            Move.Right => (arrowsSideways && input.GetKey(Key.Right)) || input.GetButton(PadButton.DPadRight),
            _ => false,
        };
    }

    private static Move StickMove(Vector2 stick)
    {
        var x = MathF.Abs(stick.X);
        var y = MathF.Abs(stick.Y);
        if (MathF.Max(x, y) < StickDeadZone)
        {
            return Move.None;
        }
        if (y >= x)
        {
            return stick.Y < 0f ? Move.Up : Move.Down;
        }
        return stick.X < 0f ? Move.Left : Move.Right;
    }

    private bool FieldHasKeyboard() => _selected is UiInputField field && ReferenceEquals(_system.Focused, field);

    private UiSelectable? Step(Move move)
    {
        if (_selected is null)
        {
            return Default();
        }
        var linear = _navigation?.Linear ?? false;
        if (move is Move.Next or Move.Previous || linear)
        {
            BuildOrder();
            var index = _ordered.IndexOf(_selected);
            var back = move is Move.Previous or Move.Up or Move.Left;
            if (move is Move.Next or Move.Previous)
            {
                // Tab goes round; the arrows stop at the ends.
                return _ordered[((index < 0 ? 0 : index) + (back ? _ordered.Count - 1 : 1)) % _ordered.Count];
            }
            var next = index + (back ? -1 : 1);
            return next >= 0 && next < _ordered.Count ? _ordered[next] : null;
        }
        return InListRows(_selected, move, out var inRows) is { } inList ? inList : inRows ? null : Nearest(_selected.ScreenRect, move);
    }

    /// <summary>
    /// In a scroll list's rows, Up and Down go to the same button of the row above or below (PLAY to
    /// PLAY), and Left and Right through the buttons of the row itself; Down past the last row stays,
    /// Up past the first leaves the list by position. Null with <paramref name="inRows"/> set: stay put.
    /// </summary>
    private UiSelectable? InListRows(UiSelectable from, Move move, out bool inRows)
    {
        inRows = false;
        if (UiTree.ScrollListAt(from.SceneObject) is not { } list)
        {
            return null;
        }
        var row = from.SceneObject;
        while (row.Transform.Parent is { } parent && !ReferenceEquals(parent.SceneObject, list.SceneObject))
        {
            row = parent.SceneObject;
        }
        if (row.Transform.Parent is null || ReferenceEquals(row, from.SceneObject))
        {
            // A row that is one button: plain moves do.
            return null;
        }
        if (move is Move.Left or Move.Right)
        {
            inRows = true;
            BuildOrder();
            UiSelectable? previous = null;
            var passed = false;
            for (var i = 0; i < _ordered.Count; i++)
            {
                var s = _ordered[i];
                if (!s.SceneObject.Transform.IsChildOf(row.Transform))
                {
                    continue;
                }
                if (ReferenceEquals(s, from))
                {
                    if (move == Move.Left)
                    {
                        return previous;
                    }
                    passed = true;
                    continue;
                }
                if (passed)
                {
                    return s;
                }
                previous = s;
            }
            return null;
        }
        // The button the player went down the list on: a row without it lends its nearest, and the next row has it again.
        var want = _rowColumn ?? from.Name;
        var siblings = list.Transform.Children;
        var at = row.Transform.GetSiblingIndex();
        var step = move == Move.Down ? 1 : -1;
        for (var i = at + step; i >= 0 && i < siblings.Count; i += step)
        {
            var next = siblings[i].SceneObject;
            if (!next.ActiveSelf)
            {
                continue;
            }
            UiSelectable? nearest = null;
            var nearestGap = float.MaxValue;
            var x = from.ScreenRect.Center.X;
            for (var j = 0; j < _items.Count; j++)
            {
                var s = _items[j];
                if (!s.SceneObject.Transform.IsChildOf(next.Transform))
                {
                    continue;
                }
                if (s.Name == want)
                {
                    inRows = true;
                    _pendingColumn = want;
                    return s;
                }
                var gap = MathF.Abs(s.ScreenRect.Center.X - x);
                if (gap < nearestGap)
                {
                    nearestGap = gap;
                    nearest = s;
                }
            }
            if (nearest is not null)
            {
                inRows = true;
                _pendingColumn = want;
                return nearest;
            }
        }
        // Down past the last row stays on it; up past the first leaves the list for what lies above.
        inRows = move == Move.Down;
        return null;
    }

    /// <summary>The selectable nearest in a direction: the distance ahead counts once, the gap to the side three times.</summary>
    private UiSelectable? Nearest(UiRect from, Move move)
    {
        var centre = from.Center;
        UiSelectable? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _items.Count; i++)
        {
            var candidate = _items[i];
            if (ReferenceEquals(candidate, _selected))
            {
                continue;
            }
            var rect = candidate.ScreenRect;
            var c = rect.Center;
            float along;
            float across;
            float offset;
            switch (move)
            {
                case Move.Up:
                    along = centre.Y - c.Y;
                    across = Gap(from.Left, from.Right, rect.Left, rect.Right);
                    offset = MathF.Abs(c.X - centre.X);
                    break;
                case Move.Down:
                    along = c.Y - centre.Y;
                    across = Gap(from.Left, from.Right, rect.Left, rect.Right);
                    offset = MathF.Abs(c.X - centre.X);
                    break;
                case Move.Left:
                    along = centre.X - c.X;
                    across = Gap(from.Top, from.Bottom, rect.Top, rect.Bottom);
                    offset = MathF.Abs(c.Y - centre.Y);
                    break;
                default:
                    along = c.X - centre.X;
                    across = Gap(from.Top, from.Bottom, rect.Top, rect.Bottom);
                    offset = MathF.Abs(c.Y - centre.Y);
                    break;
            }
            // Ahead, and more ahead than off to the side: Left at a row's end does not leap up the screen.
            if (along <= 0.5f || across > 2f * along)
            {
                continue;
            }
            // Of two equally near, the one more in line with the focus.
            var score = along + (3f * across) + (0.1f * offset);
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    // How far apart two spans lie on one axis: 0 when they overlap.
    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    private UiSelectable? Default() => Default(out _);

    /// <param name="placed">False when the focus comes back to where the player left it.</param>
    private UiSelectable? Default(out bool placed)
    {
        placed = false;
        // A screen, or a popup that another one covered, comes back with the focus where it was.
        if (_scope is not null && _remembered.TryGetValue(_scope, out var remembered) && _items.Contains(remembered))
        {
            return remembered;
        }
        placed = true;
        if (_navigation?.First is { } first && _items.Contains(first))
        {
            return first;
        }
        BuildOrder();
        return _ordered.Count > 0 ? _ordered[0] : null;
    }

    private void MoveTo(UiSelectable target)
    {
        var previous = _selected;
        _selected = target;
        _defaulted = false;
        _rowColumn = _pendingColumn;
        _pendingColumn = null;
        if (previous is UiInputField field && !ReferenceEquals(previous, target) && ReferenceEquals(_system.Focused, field))
        {
            field.Blur();
        }
        if (target is UiInputField next)
        {
            next.Focus();
        }
        UiTree.ScrollListAt(target.SceneObject)?.ScrollIntoView(target.SceneObject);
    }

    private void BuildOrder()
    {
        _ordered.Clear();
        if (_navigation is not null)
        {
            var order = _navigation.Order;
            for (var i = 0; i < order.Count; i++)
            {
                if (_items.Contains(order[i]) && !_ordered.Contains(order[i]))
                {
                    _ordered.Add(order[i]);
                }
            }
        }
        var start = _ordered.Count;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (_ordered.Contains(item))
            {
                continue;
            }
            // Insertion by reading order: rows top to bottom, a row left to right.
            var rect = item.ScreenRect;
            var at = _ordered.Count;
            while (at > start && ReadsBefore(rect, _ordered[at - 1].ScreenRect))
            {
                at--;
            }
            _ordered.Insert(at, item);
        }
    }

    // Two widgets whose middles lie within half the shorter one's height share a row.
    private static bool ReadsBefore(UiRect a, UiRect b)
    {
        var sameRow = MathF.Abs(a.Center.Y - b.Center.Y) < MathF.Min(a.Height, b.Height) * 0.5f;
        return sameRow ? a.Center.X < b.Center.X : a.Center.Y < b.Center.Y;
    }

    private void Refresh()
    {
        if (_scopeChanges == _system.Changes && _scopeRoots == _world.RootsVersion)
        {
            return;
        }
        _scopeChanges = _system.Changes;
        _scopeRoots = _world.RootsVersion;
        var previousScope = _scope;
        _scope = null;
        _navigation = null;
        _items.Clear();
        var canvases = _system.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas.IsDestroyed || !canvas.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var modal = UiTree.TopModal(canvas.SceneObject);
            var root = modal ?? canvas.SceneObject;
            Collect(root, root);
            if (modal is not null || _items.Count > 0)
            {
                // A modal confines the focus even when it offers nothing to focus (a loading popup).
                _scope = root;
                _navigation = UiNavigation.For(root);
                break;
            }
        }
        if (!ReferenceEquals(previousScope, _scope))
        {
            if (previousScope is { IsDestroyed: false } && _selected is { IsDestroyed: false } left && !_defaulted)
            {
                _remembered[previousScope] = left;
            }
            ForgetClosed();
            _selected = null;
            _held = Move.None;
        }
    }

    private void Collect(SceneObject obj, SceneObject root)
    {
        if (!ReferenceEquals(obj, root) && UiModal.IsModal(obj))
        {
            return;
        }
        var selectable = obj.GetComponent<UiSelectable>();
        if (selectable is { IsInteractive: true, Navigable: true })
        {
            _items.Add(selectable);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                Collect(child, root);
            }
        }
    }

    // A popup hidden since opens afresh on its first widget; one only covered by another keeps its place.
    private void ForgetClosed()
    {
        if (_remembered.Count == 0)
        {
            return;
        }
        _gone.Clear();
        foreach (var (root, selectable) in _remembered)
        {
            if (root.IsDestroyed || selectable.IsDestroyed || !root.ActiveInHierarchy)
            {
                _gone.Add(root);
            }
        }
        foreach (var root in _gone)
        {
            _remembered.Remove(root);
        }
        _gone.Clear();
    }
}
