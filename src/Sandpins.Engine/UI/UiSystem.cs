using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// The screen interface: lays controls out on a canvas of reference pixels scaled to the window, and routes the
/// pointer. It keeps its own list of controls (registered when made, dropped when destroyed) and a drawing order
/// rebuilt only when a control is shown, hidden, re-parented or re-sorted, so its cost per frame follows the
/// number of visible controls, not the number of objects in the world.
/// <para>Routing: while a modal control is visible (the topmost one wins), every press and hover belongs to it
/// and its children; a press anywhere else is swallowed. Otherwise a press that begins over a visible control
/// that takes the pointer (a button, interactable or not, or a blocking backdrop) belongs to the interface.
/// <see cref="PointerOverControl"/> is true from such a press until the frame after its release, so digging and
/// items never see it, and a button's click fires on release when the pointer is still over it.</para>
/// </summary>
public sealed class UiSystem
{
    private readonly World world;
    private readonly List<UiElement> all = new(128);
    private readonly List<UiElement> drawOrder = new(64);
    private readonly List<(int group, int index, UiElement element)> sortScratch = new(64);
    private readonly List<GameObject> roots = new(16);
    private readonly HashSet<GameObject> rootSet = new();
    private bool dirty = true;
    private int modalStart = -1, modalEnd = -1;
    private UiButton? pressed;
    private UiElement? hovered;
    private bool pressOwned;

    internal UiSystem(World world) => this.world = world;

    /// <summary>The canvas size the layout is authored for, in reference pixels (portrait).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);
    /// <summary>0 scales with the window's width, 1 with its height, in between blends (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>True when the pointer press of this frame began on a UI control, or a modal control is open
    /// (digging and items ignore it).</summary>
    public bool PointerOverControl { get; internal set; }

    /// <summary>The topmost visible modal control; null when none is open.</summary>
    public UiElement? OpenModal
    {
        get
        {
            EnsureOrder();
            return modalStart >= 0 ? drawOrder[modalStart] : null;
        }
    }

    /// <summary>The control the pointer is over (the one a press there would reach); null over the board.</summary>
    public UiElement? Hovered => hovered;

    /// <summary>Every control alive, shown or not, in creation order.</summary>
    public IReadOnlyList<UiElement> Controls => all;

    /// <summary>How the interface's font measures text, for layout checks; null when nothing has said (a headless run
    /// that was not asked for a report).</summary>
    public ITextMetrics? TextMetrics { get; set; }

    /// <summary>The player's interface scale (1 = as laid out; 0.75 to 2), on top of the scaling to the window.</summary>
    public float UserScale
    {
        get => userScale;
        set => userScale = float.IsFinite(value) ? Math.Clamp(value, MinUserScale, MaxUserScale) : 1f;
    }

    public const float MinUserScale = 0.75f, MaxUserScale = 2f;

    /// <summary>The smallest canvas, in reference pixels, every screen is laid out to fit: the player's scale grows the
    /// interface only as far as the window keeps at least this much room (a larger scale in a small window would push
    /// the top bar's pieces over each other).</summary>
    public Vector2 MinCanvas { get; set; } = new(500, 440);

    /// <summary>The same for a landscape window (wider than tall), whose screens put more side by side: the board
    /// between a band of controls on each side needs more width than a portrait window's column of them.</summary>
    public Vector2 MinLandscapeCanvas { get; set; } = new(640, 480);

    private float userScale = 1f;

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor => ScaleFor(world.Input.ScreenSize);

    /// <summary>The player's scale as far as the window has room for it (see <see cref="MinCanvas"/>).</summary>
    public float EffectiveUserScale => EffectiveUserScaleFor(world.Input.ScreenSize);

    /// <summary>The canvas in reference pixels for the current window (its width or height grows with the aspect).</summary>
    public Vector2 CanvasSize => world.Input.ScreenSize / ScaleFactor;

    public float ScaleFor(Vector2 screen) => WindowScaleFor(screen) * EffectiveUserScaleFor(screen);

    public float EffectiveUserScaleFor(Vector2 screen)
    {
        if (userScale <= 1f) return userScale;
        float fit = WindowScaleFor(screen);
        var least = screen.X > screen.Y ? MinLandscapeCanvas : MinCanvas;
        if (screen.X <= 0 || screen.Y <= 0 || least.X <= 0 || least.Y <= 0) return 1f;
        // Largest scale that leaves the canvas at least that much room on both sides; never below the laid-out 1.
        float room = MathF.Min(screen.X / least.X, screen.Y / least.Y) / fit;
        return Math.Clamp(room, 1f, userScale);
    }

    /// <summary>Window pixels per reference pixel from the window's size alone.</summary>
    private float WindowScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    public UiRect ScreenRectOf(UiElement element) => element.LayoutRect(CanvasSize).Scaled(ScaleFactor);

    /// <summary>Visible controls in drawing order (later ones are on top).</summary>
    public IReadOnlyList<UiElement> VisibleInDrawOrder()
    {
        EnsureOrder();
        return drawOrder;
    }

    // ---------------- bookkeeping ----------------

    internal void Register(UiElement element)
    {
        all.Add(element);
        dirty = true;
    }

    internal void Unregister(UiElement element)
    {
        all.Remove(element);
        if (pressed == element) pressed = null;
        if (hovered == element) hovered = null;
        dirty = true;
    }

    internal void MarkDirty() => dirty = true;

    internal void OnReparented(GameObject obj)
    {
        if (all.Count > 0 && obj.GetComponentInChildren<UiElement>(includeInactive: true) != null) dirty = true;
    }

    /// <summary>A modal control that became visible takes the pointer lock, unless something other than a modal
    /// control holds it (an overlay that took it on its own keeps it).</summary>
    internal void TakeLockFor(UiElement modal)
    {
        var holder = world.Pointer.Holder;
        if (holder == null || holder is UiElement { Modal: true }) world.Pointer.Take(modal);
    }

    private void EnsureOrder()
    {
        if (!dirty) return;
        dirty = false;
        drawOrder.Clear();
        sortScratch.Clear();
        roots.Clear();
        rootSet.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (!e.IsVisible) continue;
            var root = e.GameObject;
            while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
            if (rootSet.Add(root)) roots.Add(root);
        }
        roots.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
        foreach (var root in roots) Collect(root, null);
        // Stable by SortOrder of each control's root control; within a group, hierarchy order.
        sortScratch.Sort(static (a, b) => a.group != b.group ? a.group.CompareTo(b.group) : a.index.CompareTo(b.index));
        foreach (var entry in sortScratch) drawOrder.Add(entry.element);
        FindModal();
    }

    private void Collect(GameObject obj, int? group)
    {
        if (!obj.ActiveInHierarchy) return;
        var element = obj.GetComponent<UiElement>();
        if (element != null && element.Enabled)
        {
            group ??= element.SortOrder;
            foreach (var c in obj.Components)
                if (c is UiElement e && e.IsVisible) sortScratch.Add((group.Value, sortScratch.Count, e));
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, group);
    }

    /// <summary>The topmost modal control and the end of its run of descendants (contiguous in drawing order,
    /// since a subtree shares its root's group and is collected depth first).</summary>
    private void FindModal()
    {
        modalStart = modalEnd = -1;
        for (int i = drawOrder.Count - 1; i >= 0; i--)
        {
            if (!drawOrder[i].Modal) continue;
            modalStart = i;
            break;
        }
        if (modalStart < 0) return;
        var modal = drawOrder[modalStart];
        modalEnd = modalStart + 1;
        while (modalEnd < drawOrder.Count && IsWithin(drawOrder[modalEnd], modal)) modalEnd++;
        TakeLockFor(modal);
    }

    private static bool IsWithin(UiElement e, UiElement ancestor)
    {
        if (e.GameObject == ancestor.GameObject) return true;
        for (var t = e.Transform.Parent; t != null; t = t.Parent)
            if (t == ancestor.Transform) return true;
        return false;
    }

    // ---------------- hit testing ----------------

    /// <summary>What a press at a window point would reach: the topmost visible control there that takes the
    /// pointer (inside the open modal, if any; a point outside it reaches the modal itself, which swallows it),
    /// or null for the board.</summary>
    public UiElement? TargetAt(Vector2 screenPoint) => TopmostAt(screenPoint, hover: false);

    /// <summary>The topmost control there that takes or watches the pointer (inside the open modal, if any).</summary>
    private UiElement? TopmostAt(Vector2 screenPoint, bool hover)
    {
        EnsureOrder();
        int from = modalStart >= 0 ? modalEnd - 1 : drawOrder.Count - 1;
        int to = modalStart >= 0 ? modalStart : 0;
        for (int i = from; i >= to; i--)
        {
            var e = drawOrder[i];
            if ((e.TakesPointer || (hover && e.WantsHover)) && ScreenRectOf(e).Contains(screenPoint)) return e;
        }
        return modalStart >= 0 ? drawOrder[modalStart] : null;
    }

    /// <summary>The topmost visible control under a window point that takes presses (ignoring modal panels'
    /// swallowing of presses elsewhere): a button (interactable or not) or a control that blocks the pointer.</summary>
    public UiElement? ControlAt(Vector2 screenPoint)
    {
        var target = TargetAt(screenPoint);
        return target != null && ScreenRectOf(target).Contains(screenPoint) ? target : null;
    }

    /// <summary>The first control (active or not) whose button name or object name is <paramref name="controlName"/>.</summary>
    public UiElement? FindControl(string controlName)
    {
        UiElement? byObjectName = null;
        foreach (var e in all)
        {
            if (e.IsDestroyed) continue;
            if (e is UiButton b && b.Name == controlName) return b;
            if (byObjectName == null && e.GameObject.Name == controlName) byObjectName = e;
        }
        return byObjectName;
    }

    /// <summary>Presses a visible, interactable button by name directly, whatever covers it (scripted runs test
    /// rules with it); false when there is none to press.</summary>
    public bool Click(string controlName)
    {
        foreach (var e in all)
            if (e is UiButton b && b.IsVisible && b.Interactable && b.Name == controlName) return b.Press();
        return false;
    }

    // ---------------- the pointer pass ----------------

    internal void ProcessPointer(InputState input)
    {
        EnsureOrder();
        bool modalOpen = modalStart >= 0;
        if (input.FocusLostThisFrame) CancelPress();
        // A press that ended last frame stops owning the pointer now.
        if (!input.PointerHeld && !input.PointerReleasedThisFrame) pressOwned = false;

        var target = TargetAt(input.PointerPosition);
        var under = target != null && ScreenRectOf(target).Contains(input.PointerPosition) ? target : null;
        var button = under is UiButton { Interactable: true } b ? b : null;

        if (input.PointerPressedThisFrame)
        {
            pressed = button;
            // A disabled button, a blocking backdrop or an open modal still keeps the press away from the board.
            pressOwned = modalOpen || target != null;
        }

        if (input.PointerReleasedThisFrame)
        {
            var released = pressed;
            pressed = null;
            if (released != null) released.IsPressed = false;
            if (released != null && released == button && !released.IsDestroyed) released.Press();
        }

        var watched = TopmostAt(input.PointerPosition, hover: true);
        SetHovered(watched != null && ScreenRectOf(watched).Contains(input.PointerPosition) ? watched : null);
        UpdateButtonStates(button, input.PointerHeld);
        PointerOverControl = pressOwned || modalOpen;
    }

    private void CancelPress()
    {
        if (pressed != null) pressed.IsPressed = false;
        pressed = null;
        pressOwned = false;
    }

    private void SetHovered(UiElement? now)
    {
        if (now == hovered) return;
        var before = hovered;
        hovered = now;
        if (before != null && !before.IsDestroyed)
        {
            before.IsPointerOver = false;
            Guard(before, "pointer-exit", static e => e.OnPointerExit());
        }
        if (now != null)
        {
            now.IsPointerOver = true;
            Guard(now, "pointer-enter", static e => e.OnPointerEnter());
        }
    }

    private static void Guard(UiElement e, string hook, Action<UiElement> call)
    {
        try { call(e); }
        catch (Exception x) { GameLoop.ReportHookFailure(e, hook, x); }
    }

    private void UpdateButtonStates(UiButton? hoveredButton, bool held)
    {
        foreach (var element in drawOrder)
        {
            if (element is not UiButton b) continue;
            b.IsHovered = b == hoveredButton;
            b.IsPressed = held && b == pressed && b == hoveredButton;
        }
    }
}
