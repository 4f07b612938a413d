namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// The widgets' part of the frame. Right after input it lays out the scroll lists, routes the
/// pointer to the topmost shown widget (canvases by sort order, then children above parents and
/// later siblings above earlier ones) and the keyboard to the focused input field; at the end of
/// the frame it lays out again, so what is drawn matches what the frame left. Layout runs only
/// after a change to a widget, the widget tree or the screen size, and the pointer is tested
/// again only when it moved, a button or the wheel acted or such a change came, so a quiet frame
/// costs next to nothing however many widgets there are. Every world has one.
/// </summary>
public sealed class UiSystem : IWorldSystem, ISceneWatcher
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiInputField> _fields = new();
    private readonly List<ModalLayer> _modals = new();
    private readonly UiPointerRouter _pointer;

    // Counts changes that can move or hide widgets; the layout and the hover test remember the
    // count (with the roots' version and the screen size) they last ran at.
    private int _changes;
    private int _laidOutAt = -1;
    private int _laidOutRoots = -1;
    private int _screenWidth = -1;
    private int _screenHeight = -1;

    // How much of this frame's keyboard a field took before a press moved the focus.
    private bool _keyboardHandled;
    private int _typedHandled;

    public UiSystem(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _pointer = new UiPointerRouter(this);
    }

    void ISceneWatcher.Touched(SceneObject obj)
    {
        if (UiChanges.UnderCanvas(obj))
        {
            MarkChanged();
        }
    }

    /// <summary>The UI system of the current world.</summary>
    public static UiSystem Current => World.Current.GetSystem<UiSystem>()
        ?? throw new InvalidOperationException("The current world has no UI system.");

    /// <summary>The input field that has the keyboard focus.</summary>
    public UiInputField? Focused { get; private set; }

    /// <summary>True while an input field takes the typing, so screens leave letter keys alone.</summary>
    public bool WantsKeyboard => Focused is not null;

    public UiSelectable? Hovered => _pointer.Hovered;

    /// <summary>The selectable a press began on, until the release (or a drag takes over).</summary>
    public UiSelectable? Pressed => _pointer.Pressed;

    /// <summary>
    /// The selectable the latest press of this frame began on, also when its release came in the
    /// same frame (a tap quicker than a frame); null in a frame without a press.
    /// </summary>
    public UiSelectable? JustPressed => _pointer.JustPressed;

    /// <summary>The scroll list being dragged, if any.</summary>
    public UiScrollList? Dragged => _pointer.Dragged;

    /// <summary>
    /// The player's UI scale: every canvas draws its widgets and text this much larger (1 as designed).
    /// The canvases' rectangles in reference units shrink by as much, so layouts anchored to their
    /// edges still fit the screen.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set
        {
            var scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
            if (scale != _scale)
            {
                _scale = scale;
                _changes++;
            }
        }
    }

    /// <summary>
    /// The fewest reference units across the layouts need; a UI scale above 1 enlarges a canvas only as far
    /// as that leaves (the full scale in a wide window, less in a narrow one). 0 sets no limit.
    /// </summary>
    public float MinimumReferenceWidth
    {
        get => _minimumWidth;
        set
        {
            var width = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (width != _minimumWidth)
            {
                _minimumWidth = width;
                _changes++;
            }
        }
    }

    private float _minimumWidth;

    public const float MinScale = 0.25f;

    public const float MaxScale = 4f;

    private float _scale = 1f;

    /// <summary>How far, in reference units, a press inside a scroll list moves before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 24f;

    /// <summary>The shown canvases from the bottom one to the top one (the draw order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshCanvases();
            return _canvases;
        }
    }

    public static UiSystem? Of(SceneObject obj) => obj.World?.GetSystem<UiSystem>();

    /// <summary>The rectangle of any object in screen pixels (an object without a rect transform fills its parent).</summary>
    public static UiRect ScreenRectOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return UiLayout.Resolve(obj).Screen;
    }

    /// <summary>The object of the topmost raycast-target widget under a point in screen pixels.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        RefreshCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (canvas.IsDestroyed || !canvas.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            if (UiTree.TopModal(canvas.SceneObject) is { } modal)
            {
                // A modal takes everything beneath it: beside its own widgets a press lands nowhere.
                return UiTree.HitTest(modal, UiLayout.Resolve(modal), screenPoint);
            }
            var hit = UiTree.HitTest(canvas.SceneObject, canvas.Space, screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>Places the children of every shown scroll list (done each frame; call it after building widgets to read rects at once).</summary>
    public void UpdateLayout()
    {
        RefreshCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            UiTree.Layout(_canvases[i].SceneObject);
        }
        // What the pass itself moved is placed already: lists lay out parents first.
        _laidOutAt = _changes;
        _laidOutRoots = _world.RootsVersion;
    }

    /// <summary>Fills the list with every shown widget in draw order, bottom first.</summary>
    public void CollectDrawList(List<UiDrawItem> into) => CollectDrawList(into, backdrops: false);

    /// <summary>The draw list of the backdrop canvases (negative sort order) or of all the others.</summary>
    public void CollectDrawList(List<UiDrawItem> into, bool backdrops)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        RefreshCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if ((canvas.SortOrder < 0) == backdrops)
            {
                UiTree.CollectDrawList(canvas.SceneObject, canvas.Space, default, false, into, _modals);
            }
        }
    }

    /// <summary>
    /// Moves the focus to the next shown input field of the focused field's canvas (or of the
    /// topmost canvas that has one), in hierarchy order, wrapping around; false when there is none.
    /// While a modal is shown, only its fields take part.
    /// </summary>
    public bool FocusNext(bool backwards = false)
    {
        RefreshCanvases();
        _fields.Clear();
        var focusedCanvas = Focused is { IsDestroyed: false } f ? UiLayout.CanvasOf(f.SceneObject) : null;
        for (var i = _canvases.Count - 1; i >= 0 && _fields.Count == 0; i--)
        {
            var modal = UiTree.TopModal(_canvases[i].SceneObject);
            if (modal is not null || focusedCanvas is null || ReferenceEquals(_canvases[i], focusedCanvas))
            {
                UiTree.CollectInputFields(modal ?? _canvases[i].SceneObject, _fields);
            }
            if (modal is not null)
            {
                break;
            }
        }
        if (_fields.Count == 0)
        {
            return false;
        }
        var index = Focused is null ? -1 : _fields.IndexOf(Focused);
        int next;
        if (index < 0)
        {
            next = backwards ? _fields.Count - 1 : 0;
        }
        else
        {
            next = (index + (backwards ? _fields.Count - 1 : 1)) % _fields.Count;
        }
        var target = _fields[next];
        _fields.Clear();
        return target.Focus();
    }

    /// <summary>True when something changed since the last layout that the next one must place.</summary>
    internal bool LayoutPending => _laidOutAt != _changes || _laidOutRoots != _world.RootsVersion;

    /// <summary>How many changes that can move or hide widgets have been reported.</summary>
    internal int Changes => _changes;

    internal void MarkChanged() => _changes++;

    internal int RootsVersion => _world.RootsVersion;

    void IWorldSystem.AfterInput()
    {
        var input = _world.Input;
        if (input.ScreenWidth != _screenWidth || input.ScreenHeight != _screenHeight)
        {
            _screenWidth = input.ScreenWidth;
            _screenHeight = input.ScreenHeight;
            _changes++;
        }
        LayOutIfChanged();
        _keyboardHandled = false;
        _typedHandled = 0;
        _pointer.Route(input);
        DropLostFocus();
        Focused?.HandleKeyboard(input, _typedHandled, !_keyboardHandled);
    }

    /// <summary>
    /// Called before a press takes the focus away: what was typed this frame before that press
    /// still belongs to the field that had the focus; what came after it goes to the field the
    /// press focuses. The frame's editing keys go to the first field only.
    /// </summary>
    internal void KeyboardBeforeBlur(int typedBefore)
    {
        var input = _world.Input;
        if (Focused is null)
        {
            return;
        }
        var upTo = Math.Clamp(typedBefore, _typedHandled, input.TypedCharacters.Count);
        Focused.HandleKeyboard(input, _typedHandled, keys: !_keyboardHandled, toTyped: upTo);
        _typedHandled = upTo;
        _keyboardHandled = true;
    }

    void IWorldSystem.EndOfFrame()
    {
        DropLostFocus();
        LayOutIfChanged();
    }

    private void LayOutIfChanged()
    {
        if (LayoutPending)
        {
            UpdateLayout();
        }
    }

    internal bool SetFocus(UiInputField? field)
    {
        if (field is not null && (!field.IsInteractive || !ReferenceEquals(field.SceneObject.World, _world)))
        {
            return false;
        }
        if (ReferenceEquals(field, Focused))
        {
            return true;
        }
        var previous = Focused;
        Focused = field;
        previous?.OnFocusChanged(false);
        field?.OnFocusChanged(true);
        return true;
    }

    private void DropLostFocus()
    {
        if (Focused is not null && !Focused.IsInteractive)
        {
            SetFocus(null);
        }
    }

    // Top-level objects with a canvas, stably sorted by sort order: equal orders keep the
    // objects' own order, so a later top-level canvas lies above an earlier one.
    private int _canvasVersion = -1;

    private void RefreshCanvases()
    {
        // The list changes only with the top-level objects; most frames keep it as it was.
        if (_canvasVersion == _world.RootsVersion)
        {
            return;
        }
        _canvasVersion = _world.RootsVersion;
        _canvases.Clear();
        var roots = _world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy)
            {
                continue;
            }
            var canvas = root.GetComponent<Canvas>();
            if (canvas is null)
            {
                continue;
            }
            var at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }
            _canvases.Insert(at, canvas);
        }
    }
}
