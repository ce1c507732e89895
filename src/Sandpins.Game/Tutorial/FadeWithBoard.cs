using Sandpins.Engine;

namespace Sandpins.Game.Tutorial;

/// <summary>Shows its control only while the board is being played with no screen over it (fades in and out).</summary>
public sealed class FadeWithBoard : Behaviour
{
    /// <summary>Seconds of a full fade.</summary>
    public const float FadeSeconds = 0.25f;
    private UiElement? element;

    public override void OnEnabled()
    {
        element ??= GetComponent<UiElement>();
        if (element != null) element.Alpha = 0f;
    }

    public override void OnFrame()
    {
        if (element == null) return;
        float target = BoardPointer.BoardIsOpen(World) ? 1f : 0f;
        float step = World.Time.UnscaledDeltaTime / FadeSeconds;
        element.Alpha = element.Alpha < target ? MathF.Min(target, element.Alpha + step) : MathF.Max(target, element.Alpha - step);
    }
}
