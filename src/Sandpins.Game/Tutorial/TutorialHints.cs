using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.UI;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// The screen side of a stage: its line of text on a pill in the band above the board, the late tip that takes the
/// line's place when the stage takes a while (one line at a time stays readable), and a hand that shows what to do
/// on the board. None of them takes the pointer, so the board under them stays the
/// player's; they fade out while a screen covers the board or the game is not being played.
/// </summary>
public static class TutorialHints
{
    /// <summary>Drawing order: over the HUD and the offers' side buttons, under pop-ups and screens.</summary>
    public const int SortOrder = 30;
    /// <summary>Reference pixels from the top of the screen to the line's top: under the level bar, above the board.</summary>
    public const float LineTop = 126f;
    public const float LineHeight = 36f;
    private static readonly Color Pill = new(24, 26, 48, 235), TipPill = new(44, 34, 20);
    private static readonly Color Cream = new(255, 246, 225);
    private static readonly Color TipInk = new(255, 226, 150);

    public static GameObject AddLine(World world, Transform stage, string text) =>
        AddPill(world, stage, "TutorialLine", text, Pill, Cream, SortOrder);

    /// <summary>The late tip, drawn over the line in the same place.</summary>
    public static GameObject AddTip(World world, Transform stage, string text) =>
        AddPill(world, stage, "TutorialTip", text, TipPill, TipInk, SortOrder + 1);

    private static GameObject AddPill(World world, Transform stage, string name, string text, Color fill, Color ink, int order)
    {
        var go = world.CreateObject(name, stage);
        go.AddComponent<Panel>(p =>
        {
            p.Anchor(new Vector2(0.5f, 0), new Vector2(0, LineTop), new Vector2(440, LineHeight), new Vector2(0.5f, 0));
            p.Color = fill; p.CornerRadius = LineHeight * 0.5f; p.SortOrder = order;
            p.OutlineWidth = 2f; p.OutlineColor = new Color(255, 200, 60, 200);
        });
        var label = world.CreateObject("Text", go.Transform).AddComponent<UiLabel>(l =>
        {
            l.Stretch(4); l.Text = text; l.FontSize = 19; l.Color = ink; l.Wrap = false;
        });
        go.AddComponent<FadeWithBoard>();
        go.AddComponent<LinePlacement>(l => l.Label = label);
        return go;
    }

    public static TutorialHand AddHand(World world, Transform stage, TutorialStage owner)
    {
        var go = world.CreateObject("TutorialHand", stage);
        go.AddComponent<Panel>(p => { p.Stretch(); p.Color = Color.Clear; p.SortOrder = SortOrder; });
        var hand = go.AddComponent<TutorialHand>(h => h.Stage = owner);
        hand.Image = world.CreateObject("Hand", go.Transform).AddComponent<UiImage>(i =>
        {
            i.AnchorMin = i.AnchorMax = Vector2.Zero; i.Pivot = new Vector2(0.45f, 0.1f); i.Size = new Vector2(46, 46);
            i.Texture = GrowthIcons.Hand; i.Color = Color.White;
        });
        go.AddComponent<FadeWithBoard>();
        return hand;
    }
}
