using Sandpins.Engine;

namespace Sandpins.Game.UI;

/// <summary>
/// A small animation controller for a screen panel: named states played with tweens. The lose panel's
/// "outOfFuelPanelClose" shrinks and fades it out over the second before it is hidden.
/// </summary>
public sealed class PanelAnimator : Behaviour
{
    public string? CurrentState { get; private set; }

    public void Play(string state)
    {
        CurrentState = state;
        var element = GetComponent<UiElement>();
        if (element == null) return;
        World.Tweens.Kill(element);
        element.Scale = 1f;
        element.Alpha = 1f;
        if (state == UIManager.LoseCloseAnimation)
        {
            bool still = World.ReducedMotion;
            World.Tweens.Progress(element, 0.9f, p =>
            {
                // Reduced motion: it only fades.
                element.Scale = still ? 1f : 1f - 0.2f * p;
                element.Alpha = 1f - p;
            });
        }
    }
}
