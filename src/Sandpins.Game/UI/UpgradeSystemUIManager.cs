using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;

namespace Sandpins.Game.UI;

/// <summary>
/// The purchase cards: pairs card i with feature i, keeps them up to date every frame (coins change with every pin
/// hit, the board fills and empties), and answers the keys shown on them (the key table's purchase and merge
/// actions). A key does nothing while a screen covers the game; a press that bought or merged is taken, so nothing
/// else acts on it; one that could not is left to the next in line, and the card squeezes either way.
/// </summary>
public sealed class UpgradeSystemUIManager : Manager<UpgradeSystemUIManager>
{
    public UpgradePanel[]? Panels;

    public override void OnCreated()
    {
        base.OnCreated();
        var keys = Keys.KeyRouter.Of(World);
        // The ball's purchase key, then each placeable kind's, in the cards' order.
        foreach (var action in (Keys.KeyAction[])[Keys.KeyAction.BuyBall, .. Playfield.ItemKinds.All.Select(k => k.BuyAction)])
            keys.Handle(action, this, () => Buy(action));
        keys.Handle(Keys.KeyAction.Merge, this, Merge);
    }

    public override void OnStarted() => InitPanels();

    /// <summary>The cards of the scene, in the order they were made, unless they are set already.</summary>
    public void InitPanels()
    {
        if (Panels != null) return;
        Panels = World.FindObjectsOfType<UpgradePanel>(includeInactive: true).ToArray();
        if (Panels.Length == 0) World.Log.Error("Upgrade Panels Not Found! Please add UpgradePanels in Canvas");
    }

    /// <summary>Card i shows feature i; with a different number of cards and features no card is filled.</summary>
    public void UpdatePanels(UpgradableFeature[] features)
    {
        if (Panels == null) InitPanels();
        if (Panels!.Length != features.Length || Panels.Length == 0) return;
        for (int i = 0; i < Panels.Length; i++) Panels[i].Initialize(features[i]);
    }

    /// <summary>The card showing <paramref name="feature"/>, or null.</summary>
    public UpgradePanel? PanelOf(UpgradableFeature feature)
    {
        foreach (var p in Panels ?? []) if (p.myFeature == feature) return p;
        return null;
    }

    public override void OnFrame()
    {
        foreach (var panel in Panels ?? [])
            if (panel.myFeature != null) panel.UpdateTexts();
    }

    private bool Buy(Keys.KeyAction action)
    {
        if (GameManager.InstanceOrNull?.IsPlaying() != true) return false;
        bool bought = false;
        foreach (var panel in Panels ?? [])
        {
            if (panel.myFeature?.Hotkey != action) continue;
            bought |= panel.Upgrade();
            Pulse(panel.UpgradeButton);
        }
        return bought;
    }

    private bool Merge()
    {
        if (GameManager.InstanceOrNull?.IsPlaying() != true || MergeManager.InstanceOrNull is not { } merge) return false;
        bool merged = merge.MergeBalls();
        Pulse(merge.MergeBallsButton);
        return merged;
    }

    /// <summary>A key press shows on its card as a short squeeze.</summary>
    private void Pulse(UiElement? card)
    {
        if (card == null || !card.IsVisible || World.ReducedMotion) return;
        World.Tweens.Kill(card);
        World.Tweens.Value(card, 0.92f, 1f, 0.18f, s => card.Scale = s);
    }
}
