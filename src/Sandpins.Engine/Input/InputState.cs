using System.Numerics;

namespace Sandpins.Engine;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One touch: its position in screen pixels (origin top-left, y down) and its phase.</summary>
public readonly record struct Touch(Vector2 Position, TouchPhase Phase);

/// <summary>Keys the game and scripts can name. The first eight keep their old values.</summary>
public enum Key
{
    J, R, Escape, Space, Enter, F11, P, M,
    A, B, C, D, E, F, G, H, I, K, L, N, O, Q, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    Tab, Backspace, Delete, Up, Down, Left, Right,
}

/// <summary>Modifier keys held with a key.</summary>
[Flags]
public enum KeyModifiers { None = 0, Ctrl = 1, Shift = 2, Alt = 4 }

/// <summary>Supplies the raw pointer and keys once per frame (the window, or nothing in headless runs).</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// This frame's input. Screen points are pixels with the origin at the top-left corner and y pointing down,
/// everywhere above the platform layer (scripts included). The mouse drives touch 0: there is one touch while
/// button 0 is held and on the frame it is released; its phase is Began on the press frame, Moved when the
/// pointer moved since the last frame, Stationary when it did not, Ended on the release frame. The right button
/// is read on its own and never drives the touch. When the window loses focus every button and key counts as
/// released on that frame (the window will not tell us about a release that happens elsewhere), the press in
/// progress ends and the pointer lock is freed. Input is not otherwise gated on focus: a window that wrongly
/// reports no focus (some X servers without a window manager) stays playable.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> downThisFrame = new();
    private readonly HashSet<Key> queuedTaps = new();
    private KeyModifiers heldModifiers, tapModifiers, queuedTapModifiers;
    private bool polling;
    private bool pointerHeld, pointerWasHeld;
    private bool secondaryHeld, secondaryWasHeld;
    private bool focused = true, wasFocused = true;
    private Vector2 pointerPosition, previousPointerPosition;

    /// <summary>The window's size in pixels; headless runs keep a portrait default.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);
    public Vector2 PointerPosition => pointerPosition;
    public bool PointerHeld => pointerHeld;
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool PointerMovedThisFrame { get; private set; }
    public bool SecondaryHeld => secondaryHeld;
    public bool SecondaryPressedThisFrame { get; private set; }
    public bool SecondaryReleasedThisFrame { get; private set; }

    /// <summary>True while the window has the keyboard and mouse (always in headless runs unless a script says not).</summary>
    public bool HasFocus => focused;
    public bool FocusLostThisFrame { get; private set; }
    public bool FocusGainedThisFrame { get; private set; }

    /// <summary>Modifier keys held this frame, a scripted key's own modifiers included.</summary>
    public KeyModifiers Modifiers => heldModifiers | tapModifiers;

    public int TouchCount => pointerHeld || PointerReleasedThisFrame ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        TouchPhase phase = PointerPressedThisFrame ? TouchPhase.Began
            : PointerReleasedThisFrame ? TouchPhase.Ended
            : PointerMovedThisFrame ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(pointerPosition, phase);
    }

    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);
    public bool GetKey(Key key) => held.Contains(key);
    /// <summary>The key went down this frame with exactly these modifiers held.</summary>
    public bool GetKeyDown(Key key, KeyModifiers modifiers) => downThisFrame.Contains(key) && Modifiers == modifiers;

    /// <summary>Somebody acted on this frame's press of <paramref name="key"/>: nobody after it sees the key go down
    /// this frame (Esc closes the top overlay, not the overlay and the pause menu beneath it).</summary>
    public void ConsumeKey(Key key) => downThisFrame.Remove(key);

    /// <summary>Button 0 is the primary button (touch 0), button 1 the right one.</summary>
    public bool GetMouseButtonUp(int button) => button switch
    {
        0 => PointerReleasedThisFrame,
        1 => SecondaryReleasedThisFrame,
        _ => false,
    };

    public bool GetMouseButtonDown(int button) => button switch
    {
        0 => PointerPressedThisFrame,
        1 => SecondaryPressedThisFrame,
        _ => false,
    };

    public bool GetMouseButton(int button) => button switch
    {
        0 => pointerHeld,
        1 => secondaryHeld,
        _ => false,
    };

    // --- written by input sources ---

    public void SetPointer(Vector2 position, bool isHeld)
    {
        pointerPosition = position;
        pointerHeld = isHeld;
    }

    public void SetSecondary(bool isHeld) => secondaryHeld = isHeld;

    public void MovePointer(Vector2 position) => pointerPosition = position;

    public void SetModifiers(KeyModifiers modifiers) => heldModifiers = modifiers;

    /// <summary>The window gained or lost the keyboard and mouse. Losing it releases every button and key.</summary>
    public void SetFocus(bool hasFocus)
    {
        bool lost = focused && !hasFocus;
        focused = hasFocus;
        if (!lost) return;
        pointerHeld = false;
        secondaryHeld = false;
        held.Clear();
        heldModifiers = KeyModifiers.None;
    }

    public void KeyDown(Key key)
    {
        if (held.Add(key)) downThisFrame.Add(key);
    }

    public void KeyUp(Key key) => held.Remove(key);

    /// <summary>Holds exactly <paramref name="keys"/> (a replayed frame): those newly held go down, the rest come up.</summary>
    public void SetHeldKeys(IReadOnlyList<Key> keys)
    {
        held.RemoveWhere(k => !keys.Contains(k));
        foreach (var key in keys) KeyDown(key);
    }

    /// <summary>The keys held now, in key order (a recording's frame).</summary>
    public Key[] HeldKeys() => held.Count == 0 ? [] : held.Order().ToArray();

    /// <summary>The keys that went down this frame and nobody consumed yet, in key order.</summary>
    public Key[] KeysDownThisFrame() => downThisFrame.Count == 0 ? [] : downThisFrame.Order().ToArray();

    /// <summary>A key that goes down and up within one frame (scripted presses), with the modifiers held for it:
    /// this frame while input is being polled, else the next frame.</summary>
    public void TapKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        if (polling) { downThisFrame.Add(key); tapModifiers |= modifiers; }
        else { queuedTaps.Add(key); queuedTapModifiers |= modifiers; }
    }

    internal void BeginFrame()
    {
        downThisFrame.Clear();
        downThisFrame.UnionWith(queuedTaps);
        queuedTaps.Clear();
        tapModifiers = queuedTapModifiers;
        queuedTapModifiers = KeyModifiers.None;
        polling = true;
        previousPointerPosition = pointerPosition;
        pointerWasHeld = pointerHeld;
        secondaryWasHeld = secondaryHeld;
        wasFocused = focused;
    }

    internal void EndPoll()
    {
        polling = false;
        FocusLostThisFrame = wasFocused && !focused;
        FocusGainedThisFrame = !wasFocused && focused;
        PointerPressedThisFrame = pointerHeld && !pointerWasHeld;
        PointerReleasedThisFrame = !pointerHeld && pointerWasHeld;
        PointerMovedThisFrame = pointerPosition != previousPointerPosition;
        SecondaryPressedThisFrame = secondaryHeld && !secondaryWasHeld;
        SecondaryReleasedThisFrame = !secondaryHeld && secondaryWasHeld;
    }
}
