using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;

namespace Sandpins.Game.UI;

/// <summary>
/// The purchase cards: pairs card i with feature i, keeps them up to date every frame (coins change with every pin
/// hit, the board fills and empties), and answers the keys shown on them: B a ball, P a pin, O a booster, M a merge.
/// A key does nothing while a screen covers the game; a press that bought or merged is consumed, so nothing else acts
/// on it.
/// </summary>
public sealed class UpgradeSystemUIManager : Manager<UpgradeSystemUIManager>
{
    /// <summary>The merge card's key; the purchases' keys are on their features.</summary>
    public const Key MergeKey = Key.M;

    public UpgradePanel[]? Panels;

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
        AnswerKeys();
        foreach (var panel in Panels ?? [])
            if (panel.myFeature != null) panel.UpdateTexts();
    }

    private void AnswerKeys()
    {
        var input = World.Input;
        if (World.Ui.OpenModal != null || GameManager.InstanceOrNull?.IsPlaying() != true) return;
        foreach (var panel in Panels ?? [])
        {
            if (panel.myFeature?.Hotkey is not { } key || !input.GetKeyDown(key, KeyModifiers.None)) continue;
            if (panel.Upgrade()) input.ConsumeKey(key);
            Pulse(panel.UpgradeButton);
        }
        if (input.GetKeyDown(MergeKey, KeyModifiers.None) && MergeManager.InstanceOrNull is { } merge)
        {
            if (merge.MergeBalls()) input.ConsumeKey(MergeKey);
            Pulse(merge.MergeBallsButton);
        }
    }

    /// <summary>A key press shows on its card as a short squeeze.</summary>
    private void Pulse(UiElement? card)
    {
        if (card == null || !card.IsVisible || World.ReducedMotion) return;
        World.Tweens.Kill(card);
        World.Tweens.Value(card, 0.92f, 1f, 0.18f, s => card.Scale = s);
    }
}
