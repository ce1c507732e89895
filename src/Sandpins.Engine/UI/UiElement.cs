using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// A screen control laid out like a light rect transform, in reference pixels (origin top-left, y down):
/// the anchors pick a point or a stretch of the parent's rectangle (0,0 = its top-left, 1,1 = its bottom-right),
/// <see cref="Position"/> moves the pivot from that anchor point, <see cref="Size"/> is the size (added to the
/// anchored stretch). The parent is the nearest ancestor object with a <see cref="UiElement"/>, else the whole
/// canvas. Visible while its object is active and it is enabled. A control draws itself through
/// <see cref="Paint"/>; the interface keeps every control in its own lists, so nothing walks the world's objects.
/// </summary>
public abstract class UiElement : Behaviour
{
    private int sortOrder;
    private bool modal;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of this rectangle that <see cref="Position"/> places (0,0 top-left, 1,1 bottom-right).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels, y down.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Size in reference pixels beyond the anchored stretch (the whole size for point anchors).</summary>
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Roots with a higher order draw later (on top) and take the pointer first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (GameObjectOrNull != null) World.Ui.MarkDirty();
        }
    }

    /// <summary>
    /// While this control is visible, the pointer belongs to it: presses and hovers reach only it and its children
    /// (a press anywhere else is swallowed), nothing under it is dug or pressed, and it holds the world's pointer
    /// lock. The topmost visible modal control wins. Menus, result panels, pop-ups and ad overlays are modal.
    /// </summary>
    public bool Modal
    {
        get => modal;
        set
        {
            if (modal == value) return;
            modal = value;
            if (GameObjectOrNull == null) return;
            World.Ui.MarkDirty();
            if (value && IsVisible) World.Ui.TakeLockFor(this);
            else if (!value) World.Pointer.Release(this);
        }
    }

    /// <summary>Multiplies the whole control (tweened for pop-ins), about its pivot.</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>A press over this control belongs to the interface even though it is not a button (the backdrop of
    /// a pop-up, so digging does not happen underneath it). Buttons always take presses.</summary>
    public bool BlocksPointer { get; set; }
    /// <summary>Lies over other controls by design (a hint's pointer gliding onto an item, the pieces of a picture that
    /// overlap): layout checks leave it out.</summary>
    public bool Floats { get; set; }
    /// <summary>Multiplies the alpha of this control and its children.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Shorthand: anchor at one point of the parent.</summary>
    public void Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Position = position;
        Size = size;
    }

    /// <summary>Shorthand: fill the parent, inset by <paramref name="margin"/> reference pixels.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * margin, -2 * margin);
    }

    public UiElement? ParentElement
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var e = t.GameObject.GetComponent<UiElement>();
                if (e != null) return e;
            }
            return null;
        }
    }

    /// <summary>The rectangle in reference pixels inside a canvas of <paramref name="canvasSize"/>.</summary>
    public UiRect LayoutRect(Vector2 canvasSize)
    {
        var parent = ParentElement;
        var p = parent?.LayoutRect(canvasSize) ?? new UiRect(0, 0, canvasSize.X, canvasSize.Y);
        // Sizes and offsets follow the ancestors' scale so a popping panel scales its contents with it.
        float inherited = parent?.CombinedScale ?? 1f;
        var aMin = new Vector2(p.X + p.Width * AnchorMin.X, p.Y + p.Height * AnchorMin.Y);
        var aMax = new Vector2(p.X + p.Width * AnchorMax.X, p.Y + p.Height * AnchorMax.Y);
        var size = (aMax - aMin + Size * inherited) * Scale;
        var pivotAt = aMin + (aMax - aMin) * Pivot + Position * inherited;
        var min = pivotAt - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>This control's scale times its ancestors' (a popping or shrunk panel draws its contents smaller).</summary>
    public float CombinedScale => Scale * (ParentElement?.CombinedScale ?? 1f);

    /// <summary>This control's alpha times its ancestors'.</summary>
    public float CombinedAlpha => Math.Clamp(Alpha, 0f, 1f) * (ParentElement?.CombinedAlpha ?? 1f);

    /// <summary>The rectangle in window pixels, with the world's current canvas scaling.</summary>
    public UiRect ScreenRect => World.Ui.ScreenRectOf(this);

    /// <summary>Visible controls draw and take the pointer.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>True while the pointer is over this control and no control above it takes or watches the pointer.</summary>
    public bool IsPointerOver { get; internal set; }

    /// <summary>Whether a press over this control belongs to the interface.</summary>
    public virtual bool TakesPointer => BlocksPointer || Modal;

    /// <summary>Whether this control is told when the pointer comes over it and leaves, even though presses pass
    /// through it (a hint that reacts to the pointer). Controls that take the pointer are always told.</summary>
    public virtual bool WantsHover => false;

    /// <summary>Draws the control; the base draws nothing (a pure hit area, such as a mask).</summary>
    public virtual void Paint(IUiPainter painter, in UiPaint paint) { }

    /// <summary>The pointer came over this control (see <see cref="IsPointerOver"/>).</summary>
    public virtual void OnPointerEnter() { }
    /// <summary>The pointer left this control, or something above it took the pointer.</summary>
    public virtual void OnPointerExit() { }

    internal override void OnRegisteredInternal() => World.Ui.Register(this);
    internal override void OnRemovedInternal() => World.Ui.Unregister(this);

    internal override void OnEnabledStateChangedInternal(bool on)
    {
        World.Ui.MarkDirty();
        if (on && modal) World.Ui.TakeLockFor(this);
    }
}
