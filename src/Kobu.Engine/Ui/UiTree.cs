namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// Walks of the canvas trees: the hit test, the draw list and the layout pass. Children lie above
/// their parent and later siblings above earlier ones; inactive objects are skipped with their
/// subtree; a scroll list clips its children to its rectangle, and a row of a list that lies wholly
/// outside the list's viewport is skipped with all its content, so a long list costs what it shows.
/// A shown modal (<see cref="UiModal"/>) is drawn after the rest of its canvas, and while one is shown
/// only the topmost one can be hit.
/// </summary>
internal static class UiTree
{
    /// <summary>The topmost object under the point that holds an enabled raycast-target widget.</summary>
    public static SceneObject? HitTest(SceneObject obj, in UiSpace space, Vector2 point)
    {
        var screen = space.Screen;
        var inside = screen.Contains(point);
        var clips = ClipsChildren(obj);
        // Outside a scroll list's viewport none of its content can be hit; nested lists narrow it further.
        if (inside || !clips)
        {
            var children = obj.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].SceneObject;
                if (!child.ActiveSelf)
                {
                    continue;
                }
                var childSpace = UiLayout.Child(space, child);
                if (clips && !childSpace.Screen.Overlaps(screen))
                {
                    continue;
                }
                var hit = HitTest(child, childSpace, point);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }
        return inside && IsRaycastTarget(obj) ? obj : null;
    }

    /// <summary>
    /// Adds the shown widgets of the object's tree in draw order, bottom first: the tree without its
    /// shown modals, then each modal in hierarchy order, drawn the same way. <paramref name="modals"/>
    /// is scratch space, left as it was given.
    /// </summary>
    public static void CollectDrawList(SceneObject obj, in UiSpace space, UiRect clip, bool clipped, List<UiDrawItem> into, List<ModalLayer> modals)
    {
        var first = modals.Count;
        CollectLayer(obj, space, clip, clipped, into, modals);
        var end = modals.Count;
        for (var i = first; i < end; i++)
        {
            var m = modals[i];
            CollectDrawList(m.Obj, m.Space, m.Clip, m.Clipped, into, modals);
        }
        modals.RemoveRange(first, modals.Count - first);
    }

    /// <summary>
    /// The shown modal drawn last in the object's tree (the object itself aside), which alone takes the
    /// pointer; null when no modal is shown there.
    /// </summary>
    public static SceneObject? TopModal(SceneObject obj)
    {
        var last = LastModal(obj);
        return last is null ? null : TopModal(last) ?? last;
    }

    private static void CollectLayer(SceneObject obj, in UiSpace space, UiRect clip, bool clipped, List<UiDrawItem> into, List<ModalLayer> modals)
    {
        var screen = space.Screen;
        var visible = !clipped || screen.Overlaps(clip);
        var components = obj.Components;
        if (visible)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiWidget { Enabled: true, DrawsAfterChildren: false } w)
                {
                    into.Add(new UiDrawItem(w, screen, clip, clipped, space.Scale, false));
                }
            }
        }
        var childClip = clip;
        var childClipped = clipped;
        var clips = ClipsChildren(obj);
        if (clips)
        {
            childClip = clipped ? clip.Intersect(screen) : screen;
            childClipped = true;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }
            var childSpace = UiLayout.Child(space, child);
            if (clips && !childSpace.Screen.Overlaps(childClip))
            {
                // The list stacks its rows downwards: once one starts below the viewport, so do the rest.
                if (childSpace.Screen.Y >= childClip.Bottom)
                {
                    break;
                }
                continue;
            }
            if (UiModal.IsModal(child))
            {
                // Drawn once the rest of the layer is, so nothing of the layer lies above it.
                modals.Add(new ModalLayer(child, childSpace, childClip, childClipped));
                continue;
            }
            CollectLayer(child, childSpace, childClip, childClipped, into, modals);
        }
        if (visible)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiWidget { Enabled: true, DrawsAfterChildren: true } w)
                {
                    into.Add(new UiDrawItem(w, screen, clip, clipped, space.Scale, true));
                }
            }
        }
    }

    /// <summary>Lays out every shown scroll list and fitted rectangle, parents before what lies inside them.</summary>
    public static void Layout(SceneObject obj)
    {
        obj.GetComponent<UiFitInside>()?.Apply();
        var list = obj.GetComponent<UiScrollList>();
        if (list is { Enabled: true })
        {
            list.Layout();
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                Layout(child);
            }
        }
    }

    /// <summary>The shown input fields in draw order (the Tab order).</summary>
    public static void CollectInputFields(SceneObject obj, List<UiInputField> into)
    {
        var field = obj.GetComponent<UiInputField>();
        if (field is { IsInteractive: true })
        {
            into.Add(field);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                CollectInputFields(child, into);
            }
        }
    }

    /// <summary>The nearest selectable at or above the object; null when that one is not interactive.</summary>
    public static UiSelectable? SelectableAt(SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            var s = o.GetComponent<UiSelectable>();
            if (s is { Enabled: true })
            {
                return s.Interactable ? s : null;
            }
        }
        return null;
    }

    /// <summary>The nearest enabled scroll list at or above the object.</summary>
    public static UiScrollList? ScrollListAt(SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            var list = o.GetComponent<UiScrollList>();
            if (list is { Enabled: true })
            {
                return list;
            }
        }
        return null;
    }

    // The last modal in hierarchy order, not looking inside modals (those are drawn after their layer).
    private static SceneObject? LastModal(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }
            if (UiModal.IsModal(child))
            {
                return child;
            }
            if (LastModal(child) is { } inner)
            {
                return inner;
            }
        }
        return null;
    }

    private static bool ClipsChildren(SceneObject obj) => obj.GetComponent<UiScrollList>() is { Enabled: true };

    private static bool IsRaycastTarget(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiWidget { Enabled: true, RaycastTarget: true })
            {
                return true;
            }
        }
        return false;
    }
}
