using System.Numerics;

namespace Sandpins.Engine;

public enum TouchPhase { Began = 0, Moved = 1, Stationary = 2, Ended = 3, Canceled = 4 }

/// <summary>One touch: its position in screen pixels (origin top-left, y down) and its phase.</summary>
public readonly record struct Touch(Vector2 Position, TouchPhase Phase);

/// <summary>Keys the game reacts to.</summary>
public enum Key { J, R, Escape, Space, Enter, F11, P, M }

/// <summary>Supplies the raw pointer and keys once per frame (the window, or nothing in headless runs).</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// This frame's input. Screen points are pixels with the origin at the top-left corner and y pointing down,
/// everywhere above the platform layer (scripts included). The mouse drives touch 0: there is one touch while
/// button 0 is held and on the frame it is released; its phase is Began on the press frame, Moved when the
/// pointer moved since the last frame, Stationary when it did not, Ended on the release frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> downThisFrame = new();
    private readonly HashSet<Key> queuedTaps = new();
    private bool polling;
    private bool pointerHeld, pointerWasHeld;
    private Vector2 pointerPosition, previousPointerPosition;

    /// <summary>The window's size in pixels; headless runs keep a portrait default.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);
    public Vector2 PointerPosition => pointerPosition;
    public bool PointerHeld => pointerHeld;
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool PointerMovedThisFrame { get; private set; }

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

    /// <summary>Primary button went up this frame (mouse button 0 or touch 0).</summary>
    public bool GetMouseButtonUp(int button) => button == 0 && PointerReleasedThisFrame;
    public bool GetMouseButtonDown(int button) => button == 0 && PointerPressedThisFrame;
    public bool GetMouseButton(int button) => button == 0 && pointerHeld;

    // --- written by input sources ---

    public void SetPointer(Vector2 position, bool isHeld)
    {
        pointerPosition = position;
        pointerHeld = isHeld;
    }

    public void MovePointer(Vector2 position) => pointerPosition = position;

    public void KeyDown(Key key)
    {
        if (held.Add(key)) downThisFrame.Add(key);
    }

    public void KeyUp(Key key) => held.Remove(key);

    /// <summary>A key that goes down and up within one frame (scripted presses): this frame while input is being
    /// polled, else the next frame.</summary>
    public void TapKey(Key key)
    {
        if (polling) downThisFrame.Add(key);
        else queuedTaps.Add(key);
    }

    internal void BeginFrame()
    {
        downThisFrame.Clear();
        downThisFrame.UnionWith(queuedTaps);
        queuedTaps.Clear();
        polling = true;
        previousPointerPosition = pointerPosition;
        pointerWasHeld = pointerHeld;
    }

    internal void EndPoll()
    {
        polling = false;
        PointerPressedThisFrame = pointerHeld && !pointerWasHeld;
        PointerReleasedThisFrame = !pointerHeld && pointerWasHeld;
        PointerMovedThisFrame = pointerPosition != previousPointerPosition;
    }
}
