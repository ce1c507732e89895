using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Away;
using Sandpins.Game.Economy;

namespace Sandpins.Game.UI.Screens;

/// <summary>
/// "While you were away": how long the game was closed and the coins the board earned meanwhile, which are already
/// in the wallet when the card shows, so closing it (Continue or Esc) loses nothing.
/// </summary>
public sealed class AwayCardScreen : GameScreen
{
    private UiLabel away = null!, coins = null!, rule = null!;

    public override bool PausesGame => false;

    protected override void Build()
    {
        SetTitle("While you were away");
        away = ScreenKit.RowLabel(World, AddRow("AwayTime", 40).Transform, "", 1f);
        away.Alignment = TextAlignment.Center;
        coins = ScreenKit.Add<UiLabel>(World, "AwayCoins", AddRow("AwayCoinsRow", 76).Transform, l =>
        {
            l.Stretch(); l.FontSize = 60; l.Color = ScreenKit.Gold; l.Wrap = false;
        });
        rule = ScreenKit.RowLabel(World, AddRow("AwayRule", 56).Transform, "", 1f);
        rule.Alignment = TextAlignment.Center;
        rule.Wrap = true;
        rule.FontSize = 19;
        rule.Color = ScreenKit.Soft;
        SetFooter((ScreenControls.AwayContinue, "Continue", ScreenKit.Good, () => Screens.Back()));
    }

    public void Set(AwayResult result)
    {
        away.Text = "Your board kept rolling for " + Duration(result.AwaySeconds) + ".";
        coins.Text = "+$" + DataManager.FormatCash(result.Coins);
        rule.Text = result.Capped
            ? $"It earned for the first {Duration(AwayGrant.CapSeconds)}, at a quarter of its income. The coins are in your wallet."
            : "At a quarter of its income, up to " + Duration(AwayGrant.CapSeconds) + ". The coins are in your wallet.";
    }

    /// <summary>"5 min", "3 h 12 min", "2 days 4 h".</summary>
    public static string Duration(long seconds)
    {
        var c = CultureInfo.InvariantCulture;
        long minutes = seconds / 60, hours = minutes / 60, days = hours / 24;
        if (days > 0) return days.ToString(c) + (days == 1 ? " day" : " days") + (hours % 24 > 0 ? " " + (hours % 24).ToString(c) + " h" : "");
        if (hours > 0) return hours.ToString(c) + " h" + (minutes % 60 > 0 ? " " + (minutes % 60).ToString(c) + " min" : "");
        return Math.Max(1, minutes).ToString(c) + " min";
    }
}
