namespace Sandpins.Engine;

/// <summary>
/// A modal panel that Esc closes (a screen of the pause menu, a question, a card). The game's Esc handling asks the
/// topmost open modal panel's object for it and closes that one panel; a modal panel without it (the start menu)
/// keeps Esc from doing anything underneath.
/// </summary>
public interface ICloseOnEscape
{
    void CloseOnEscape();
}
