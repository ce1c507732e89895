using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Comforts;
using Sandpins.Game.Economy;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// The settings, each applied the moment it changes and saved with the game: fullscreen, what losing the window's
/// focus does, the volumes and mute, reduced motion, the size of text and controls, and whether wiping the sand asks
/// first, and whether the banner and the ads between levels show. Every row shows the value in effect.
/// </summary>
public sealed class SettingsScreen : GameScreen
{
    private readonly List<Action> refreshers = new();

    private static Preferences? Prefs => Preferences.InstanceOrNull;

    private static readonly string[] FocusChoices = ["Keep running", "Pause", "Run muted"];
    private static readonly string[] NotationChoices = ["Short  1.23M", "Full  1,234,567", "Science  1.23e6"];

    protected override void Build()
    {
        SetTitle("Settings");
        SetSubtitle("Saved with your game; changes apply at once.");
        Toggle("Fullscreen  (F11)", ScreenControls.Fullscreen, () => Prefs?.Fullscreen == true, v => Prefs!.Fullscreen = v);
        Choice("In the background", ScreenControls.FocusLoss, () => FocusChoices[(int)(Prefs?.FocusLoss ?? 0)],
            () => Prefs!.FocusLoss = (FocusLossBehaviour)(((int)Prefs.FocusLoss + 1) % FocusChoices.Length));
        Stepper("Master volume", ScreenControls.MasterDown, ScreenControls.MasterUp, () => Percent(Prefs?.MasterVolume ?? 0),
            d => Prefs!.MasterVolume += d * Preferences.VolumeStep);
        Stepper("Effects volume", ScreenControls.EffectsDown, ScreenControls.EffectsUp, () => Percent(Prefs?.EffectsVolume ?? 0),
            d => Prefs!.EffectsVolume += d * Preferences.VolumeStep);
        Toggle("Mute  (Ctrl+M)", ScreenControls.Mute, () => Prefs?.Muted == true, v => Prefs!.Muted = v);
        Toggle("Reduced motion", ScreenControls.ReducedMotion, () => Prefs?.ReducedMotion == true, v => Prefs!.ReducedMotion = v);
        Stepper("Text and controls", ScreenControls.UiScaleDown, ScreenControls.UiScaleUp, UiScaleText, d => Prefs!.UiScale += d * Preferences.UiScaleStep);
        Choice("Money", ScreenControls.Notation, () => NotationChoices[(int)(Prefs?.Notation ?? 0)],
            () => Prefs!.Notation = (MoneyNotation)(((int)Prefs.Notation + 1) % NotationChoices.Length));
        Toggle("Ask before wiping sand", ScreenControls.Confirmations, () => Prefs?.Confirmations == true, v => Prefs!.Confirmations = v);
        Toggle("Ads between levels", ScreenControls.AdsBetweenLevels, () => Prefs?.AdsBetweenLevels == true, v => Prefs!.AdsBetweenLevels = v);
        BackFooter(ScreenControls.SettingsBack);
    }

    /// <summary>
    /// Controls are built with empty text, so this fills them on opening; ScreenManager calls it
    /// again when a screen above closes.
    /// </summary>
    public override void Opened() => Refresh();

    // Ctrl+M or F11 pressed while the screen is open change what it shows.
    public override void OnFrame() => Refresh();

    private void Refresh()
    {
        foreach (var refresh in refreshers) refresh();
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The chosen size, and what of it the window has room for when that is less.</summary>
    private string UiScaleText()
    {
        int chosen = Prefs?.UiScale ?? 100;
        // Rounding keeps a factor just under a whole percent, such as 1.0999999, at 110 where a
        // plain cast gives 109. With 150 chosen and 1.2 in effect, the row reads "150% (120%
        // fit)".
        int inEffect = (int)MathF.Round(World.Ui.EffectiveUserScale * 100);
        return inEffect == chosen ? Percent(chosen) : $"{Percent(chosen)} ({Percent(inEffect)} fit)";
    }

    /// <summary>A row whose caption takes what its control, <paramref name="controlWidth"/> reference pixels at the
    /// right, leaves (so a narrower column never puts one over the other).</summary>
    private Panel NewRow(string caption, string name, float controlWidth)
    {
        var row = AddRow(name + "Row", 48);
        var label = ScreenKit.RowLabel(World, row.Transform, caption, 1f);
        label.Size = new Vector2(-8 - controlWidth - 8, 0);
        return row;
    }

    private void Toggle(string caption, string name, Func<bool> get, Action<bool> set)
    {
        var row = NewRow(caption, name, 104);
        var button = ScreenKit.Button(World, row.Transform, name, "", ScreenKit.Off, new Vector2(1, 0.5f), new Vector2(104, 42),
            () => set(!get()), 22);
        refreshers.Add(() =>
        {
            bool on = get();
            button.Text = on ? "On" : "Off";
            button.Color = on ? ScreenKit.Good : ScreenKit.Off;
        });
    }

    private void Choice(string caption, string name, Func<string> get, Action next)
    {
        var row = NewRow(caption, name, 196);
        var button = ScreenKit.Button(World, row.Transform, name, "", ScreenKit.Secondary, new Vector2(1, 0.5f), new Vector2(196, 42), next, 19);
        refreshers.Add(() => button.Text = get());
    }

    private void Stepper(string caption, string downName, string upName, Func<string> get, Action<int> step)
    {
        var row = NewRow(caption, downName, 174 + 46);
        var up = ScreenKit.Button(World, row.Transform, upName, "+", ScreenKit.Secondary, new Vector2(1, 0.5f), new Vector2(46, 42), () => step(1), 28);
        var value = ScreenKit.Add<UiLabel>(World, downName + "Value", row.Transform, l =>
        {
            l.Anchor(new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(120, 40), new Vector2(1, 0.5f));
            l.FontSize = 22; l.Color = ScreenKit.Gold; l.Wrap = false;
        });
        var down = ScreenKit.Button(World, row.Transform, downName, "–", ScreenKit.Secondary, new Vector2(1, 0.5f), new Vector2(46, 42), () => step(-1), 28);
        down.Position = new Vector2(-174, 0);
        refreshers.Add(() => value.Text = get());
    }
}
