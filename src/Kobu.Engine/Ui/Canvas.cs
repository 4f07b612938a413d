namespace Kobu.Engine.Ui;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>
/// The root of a tree of widgets, covering the whole screen. Widgets are laid out in reference
/// units (y down from the top-left corner) and scaled to the screen by <see cref="ScaleFactor"/>.
/// Canvases draw and take the pointer by <see cref="SortOrder"/>: screens use
/// <see cref="ScreenSortOrder"/>, popups <see cref="PopupSortOrder"/> so they lie above every screen;
/// between equal orders the later top-level object lies above. A canvas belongs on a top-level
/// object; one further down is ignored (its widgets belong to the canvas above it).
/// </summary>
public sealed class Canvas : Component
{
    public const int ScreenSortOrder = 0;

    /// <summary>Canvases below zero are backdrops: drawn behind the 3D scene, over the cleared screen.</summary>
    public const int BackdropSortOrder = -100;

    public const int PopupSortOrder = 100;

    private float _match = 0.5f;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private CanvasScaleMode _scaleMode = CanvasScaleMode.Fit;

    /// <summary>The size, in reference units, that the layout is designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            UiChanges.Touch(IsDestroyed ? null : SceneObject);
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            UiChanges.Touch(IsDestroyed ? null : SceneObject);
        }
    }

    /// <summary>0 follows the screen width, 1 the height; used in <see cref="CanvasScaleMode.MatchWidthOrHeight"/>.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UiChanges.Touch(IsDestroyed ? null : SceneObject);
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (!IsDestroyed)
            {
                SceneObject.World?.TouchRoots();
            }
        }
    }

    private int _sortOrder = ScreenSortOrder;

    /// <summary>True when this canvas roots its own widget tree (it sits on a top-level object).</summary>
    public bool IsRootCanvas => !IsDestroyed && Transform.Parent is null;

    /// <summary>The screen size in pixels, from the world's input state.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var input = SceneObject.World?.Input;
            return input is null ? ReferenceResolution : new Vector2(input.ScreenWidth, input.ScreenHeight);
        }
    }

    /// <summary>
    /// Screen pixels per reference unit, with the player's UI scale (<see cref="UiSystem.Scale"/>) applied:
    /// a scale above 1 enlarges the canvas as far as it still spans <see cref="UiSystem.MinimumReferenceWidth"/>.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var fit = FitScale;
            if (SceneObject.World?.GetSystem<UiSystem>() is not { } ui || ui.Scale == 1f)
            {
                return fit;
            }
            var scaled = fit * ui.Scale;
            if (ui.Scale > 1f && ui.MinimumReferenceWidth > 0f)
            {
                // Larger only as far as the layout keeps the width it needs; never smaller than designed.
                scaled = MathF.Min(scaled, MathF.Max(fit, ScreenSize.X / ui.MinimumReferenceWidth));
            }
            return scaled;
        }
    }

    /// <summary>Screen pixels per reference unit that the scale mode alone gives.</summary>
    public float FitScale
    {
        get
        {
            var screen = ScreenSize;
            var reference = ReferenceResolution;
            if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0)
            {
                return 1f;
            }
            var byWidth = screen.X / reference.X;
            var byHeight = screen.Y / reference.Y;
            if (ScaleMode == CanvasScaleMode.Fit)
            {
                return MathF.Min(byWidth, byHeight);
            }
            // Blending in log space makes a 2x wider and 2x taller screen meet in the middle at 1x.
            var log = float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), _match);
            return MathF.Pow(2f, log);
        }
    }

    /// <summary>The canvas rectangle in reference units: the whole screen divided by the scale.</summary>
    public UiRect Rect
    {
        get
        {
            var size = ScreenSize / ScaleFactor;
            return new UiRect(0f, 0f, size.X, size.Y);
        }
    }

    internal UiSpace Space
    {
        get
        {
            var k = ScaleFactor;
            return new UiSpace(Rect, Vector2.Zero, new Vector2(k, k));
        }
    }

    internal override void OnActivated()
    {
        if (!IsRootCanvas)
        {
            Debug.LogWarning($"Canvas on '{Name}' is not on a top-level object; it is ignored and its widgets belong to the canvas above.");
        }
    }
}
