/*
 * Builds one row for each line of the key table, with the keys on a cap at the left and their
 * effect beside it. The rows are made once in Build and hold plain text, so nothing here is
 * updated while the screen is open.
 */
using System.Numerics;
using Sandpins.Engine;

namespace Sandpins.Game.UI.Screens;

/// <summary>Every key and what it does, as the key table gives them; the board's keys work only while no panel is open.</summary>
public sealed class ControlsScreen : GameScreen
{
    protected override void Build()
    {
        SetTitle("Controls");
        SetSubtitle("The board's keys do nothing while a panel is open.");
        var names = new HashSet<string>();
        foreach (var (keys, does, _) in Keys.KeyTable.Lines())
        {
            // Object names leave out spaces and must differ, so a repeated key gains a plus sign
            // until the set accepts it: KeyEsc, KeyEsc+, KeyEsc++.
            string name = "Key" + keys.Replace(" ", "");
            while (!names.Add(name)) name += "+"; // Esc does three things: three rows
            var row = AddRow(name, 42);
            var cap = ScreenKit.Add<Panel>(World, "KeyCap", row.Transform, p =>
            {
                // The cap ends at 38% of the row's width and the description starts at 40%, which
                // leaves a gap between them; the -6 makes the cap 36 high in a 42 row.
                p.AnchorMin = new Vector2(0, 0); p.AnchorMax = new Vector2(0.38f, 1); p.Pivot = new Vector2(0, 0.5f);
                p.Size = new Vector2(0, -6); p.Color = ScreenKit.Ink; p.CornerRadius = 12; p.OutlineWidth = 2;
                p.OutlineColor = new Color(255, 214, 120, 90);
            });
            ScreenKit.Add<UiLabel>(World, "Keys", cap.Transform, l => { l.Stretch(6); l.Text = keys; l.FontSize = 20; l.Color = ScreenKit.Gold; l.Wrap = false; });
            ScreenKit.Add<UiLabel>(World, "Does", row.Transform, l =>
            {
                l.AnchorMin = new Vector2(0.4f, 0); l.AnchorMax = new Vector2(1, 1); l.Pivot = new Vector2(0, 0.5f);
                l.Position = new Vector2(6, 0); l.Size = new Vector2(-6, 0);
                l.Text = does; l.FontSize = 20; l.Color = ScreenKit.Cream; l.Bold = false; l.Alignment = TextAlignment.Left; l.Wrap = false;
            });
        }
        BackFooter(ScreenControls.ControlsBack);
    }
}
