using System.Numerics;

namespace Sandpins.Engine;

/// <summary>
/// The screen interface: lays controls out on a canvas of reference pixels scaled to the window, and routes the
/// pointer. A press that begins over a visible, interactable button (the topmost one) belongs to the interface:
/// <see cref="PointerOverControl"/> is true from that press until the frame after its release, so digging never
/// sees it, and the button's click fires on release when the pointer is still over it.
/// </summary>
public sealed class UiSystem
{
    private readonly World world;
    private readonly List<UiElement> drawOrder = new(64);
    private readonly List<(int group, int index, UiElement element)> sortScratch = new(64);
    private UiButton? pressed;
    private bool pressOwned;

    internal UiSystem(World world) => this.world = world;

    /// <summary>The canvas size the layout is authored for, in reference pixels (portrait).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);
    /// <summary>0 scales with the window's width, 1 with its height, in between blends (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>True when the pointer press of this frame began on a UI control (digging ignores it).</summary>
    public bool PointerOverControl { get; internal set; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor => ScaleFor(world.Input.ScreenSize);

    /// <summary>The canvas in reference pixels for the current window (its width or height grows with the aspect).</summary>
    public Vector2 CanvasSize => world.Input.ScreenSize / ScaleFactor;

    public float ScaleFor(Vector2 screen)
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
        drawOrder.Clear();
        sortScratch.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Transform.Parent != null || !obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            Collect(obj, null);
        }
        // Stable by SortOrder of each control's root control; within a group, hierarchy order.
        sortScratch.Sort((a, b) => a.group != b.group ? a.group.CompareTo(b.group) : a.index.CompareTo(b.index));
        foreach (var entry in sortScratch) drawOrder.Add(entry.element);
        return drawOrder;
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

    /// <summary>The topmost visible control under a window point that takes presses: a button (interactable or
    /// not) or a control that blocks the pointer.</summary>
    public UiElement? ControlAt(Vector2 screenPoint)
    {
        var order = VisibleInDrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if ((e is UiButton || e.BlocksPointer) && ScreenRectOf(e).Contains(screenPoint)) return e;
        }
        return null;
    }

    /// <summary>The first control (active or not) whose button name or object name is <paramref name="controlName"/>.</summary>
    public UiElement? FindControl(string controlName)
    {
        UiElement? byObjectName = null;
        foreach (var obj in world.Objects)
        {
            if (obj.IsDestroyed) continue;
            foreach (var c in obj.Components)
            {
                if (c is UiButton b && !b.IsDestroyed && b.Name == controlName) return b;
                if (byObjectName == null && c is UiElement e && !e.IsDestroyed && obj.Name == controlName) byObjectName = e;
            }
        }
        return byObjectName;
    }

    /// <summary>Clicks a visible, interactable button by name (scripted runs); false when there is none to click.</summary>
    public bool Click(string controlName)
    {
        foreach (var obj in world.Objects)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c is UiButton b && b.IsVisible && b.Interactable && b.Name == controlName) return b.Press();
        }
        return false;
    }

    internal void ProcessPointer(InputState input)
    {
        // A press that ended last frame stops owning the pointer now.
        if (!input.PointerHeld && !input.PointerReleasedThisFrame) pressOwned = false;

        var under = ControlAt(input.PointerPosition);
        var hovered = under is UiButton { Interactable: true } b ? b : null;

        if (input.PointerPressedThisFrame)
        {
            pressed = hovered;
            // A disabled button or a blocking backdrop still keeps the press away from the board.
            pressOwned = under != null && (hovered != null || under.BlocksPointer || under is UiButton);
        }

        if (input.PointerReleasedThisFrame)
        {
            var button = pressed;
            pressed = null;
            if (button != null) button.IsPressed = false;
            if (button != null && button == hovered && !button.IsDestroyed) button.Press();
        }

        UpdateStates(hovered, input.PointerHeld);
        PointerOverControl = pressOwned;
    }

    private void UpdateStates(UiButton? hovered, bool held)
    {
        foreach (var element in drawOrder)
        {
            if (element is not UiButton b) continue;
            b.IsHovered = b == hovered;
            b.IsPressed = held && b == pressed && b == hovered;
        }
    }
}
