namespace Sandpins.Engine;

/// <summary>
/// A modal panel that Esc closes (a pop-up, an ad's close, a screen of the pause menu, a question). The game's Esc
/// handling asks the topmost open modal panel's object for it and closes that one panel; a modal panel without it
/// (the start menu, an ad still playing) keeps Esc from doing anything underneath.
/// </summary>
public interface ICloseOnEscape
{
    void CloseOnEscape();
}
