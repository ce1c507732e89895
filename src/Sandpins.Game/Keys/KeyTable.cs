using Sandpins.Engine;

namespace Sandpins.Game.Keys;

/// <summary>
/// Every key of the game in one place: the router dispatches presses from it, the handlers register for its actions,
/// the Controls screen lists it and the README's key list is checked against it. A new key is a new row here.
/// Rows are in the order the player reads them; the routing order is <see cref="KeyLayer"/> first, then this order.
/// </summary>
public static class KeyTable
{
    private const KeyModifiers None = KeyModifiers.None;

    public static readonly IReadOnlyList<KeyBinding> All =
    [
        new(null, None, KeyAction.Dig, "dig channels in the sand", KeyContext.Board, KeyLayer.Board, Gesture: "Left drag"),
        new(Key.J, None, KeyAction.DoubledIncome, "doubled income", KeyContext.Board, KeyLayer.Board),
        new(Key.R, None, KeyAction.WipeSand, "wipe the dug channels", KeyContext.Board, KeyLayer.Board),
        new(Key.B, None, KeyAction.BuyBall, "buy a ball", KeyContext.Board, KeyLayer.Board),
        new(Key.P, None, KeyAction.BuyPin, "buy a pin", KeyContext.Board, KeyLayer.Board),
        new(Key.O, None, KeyAction.BuyBooster, "buy a booster", KeyContext.Board, KeyLayer.Board),
        new(Key.M, None, KeyAction.Merge, "merge three balls", KeyContext.Board, KeyLayer.Board),
        new(Key.H, None, KeyAction.IncomeMap, "income map: pins, paths, jams", KeyContext.Board, KeyLayer.Board),
        // Esc closes one thing per press: the ad above everything, then the pop-up, then any other modal panel that
        // closes itself; a held item goes back before the rating card closes or a screen of the pause menu goes back;
        // only a press nobody took opens the pause menu.
        new(Key.Escape, None, KeyAction.SkipAd, EscapeDoes, KeyContext.AnyPanel, KeyLayer.ModalPanel),
        new(Key.Escape, None, KeyAction.DeclineOffer, EscapeDoes, KeyContext.AnyPanel, KeyLayer.ModalPanel),
        new(Key.Escape, None, KeyAction.ClosePanel, EscapeDoes, KeyContext.AnyPanel, KeyLayer.ModalPanel),
        new(Key.Escape, None, KeyAction.SendItemBack, "sends the held item back", KeyContext.Everywhere, KeyLayer.HeldItem),
        new(null, None, KeyAction.SendItemBack, "sends the held item back", KeyContext.Everywhere, KeyLayer.HeldItem, Gesture: "Right click"),
        new(Key.Escape, None, KeyAction.CloseRatingCard, EscapeDoes, KeyContext.AnyPanel, KeyLayer.Overlay),
        new(Key.Escape, None, KeyAction.ScreenBack, EscapeDoes, KeyContext.AnyPanel, KeyLayer.ComfortScreens),
        new(Key.Escape, None, KeyAction.PauseMenu, EscapeDoes, KeyContext.Everywhere, KeyLayer.Board),
        new(Key.F11, None, KeyAction.Fullscreen, "fullscreen", KeyContext.Everywhere, KeyLayer.ComfortScreens),
        new(Key.Enter, KeyModifiers.Alt, KeyAction.Fullscreen, "fullscreen", KeyContext.Everywhere, KeyLayer.ComfortScreens),
        new(Key.M, KeyModifiers.Ctrl, KeyAction.Mute, "mute", KeyContext.Everywhere, KeyLayer.ComfortScreens),
    ];

    /// <summary>What Esc does, as one line for the player: it closes the top panel, and on the board opens the pause menu.</summary>
    private const string EscapeDoes = "pause menu; closes a panel";

    /// <summary>The key bindings (no mouse gestures) in the order the router asks them.</summary>
    public static readonly IReadOnlyList<KeyBinding> RoutingOrder =
        All.Where(b => b.Key != null).OrderBy(b => b.Layer).ToArray(); // OrderBy is stable: table order within a layer

    /// <summary>The first key of <paramref name="action"/> as the player reads it: what its card shows ("B", "M").</summary>
    public static string LabelOf(KeyAction action) => All.First(b => b.Action == action && b.Key != null).Label;

    /// <summary>One line per thing a key does, in table order: bindings with the same description share a line, their
    /// keys joined ("F11 / Alt+Enter"; the six Esc bindings that close a panel or open the pause menu are one line),
    /// working everywhere when their contexts differ.</summary>
    public static IReadOnlyList<(string Keys, string Does, KeyContext Context)> Lines()
    {
        var lines = new List<(string Keys, string Does, KeyContext Context)>();
        foreach (var b in All)
        {
            int at = lines.FindIndex(l => l.Does == b.Does);
            if (at < 0) { lines.Add((b.Label, b.Does, b.Context)); continue; }
            var line = lines[at];
            if (!line.Keys.Split(" / ").Contains(b.Label)) line = line with { Keys = line.Keys + " / " + b.Label };
            if (line.Context != b.Context) line = line with { Context = KeyContext.Everywhere };
            lines[at] = line;
        }
        return lines;
    }

    /// <summary>The README's key list: a table written from <see cref="Lines"/>.</summary>
    public static IReadOnlyList<string> ReadmeLines()
    {
        var rows = new List<string> { "| key | what it does | where |", "|---|---|---|" };
        foreach (var (keys, does, context) in Lines())
            rows.Add($"| {string.Join(" / ", keys.Split(" / ").Select(k => $"**{k}**"))} | {does} | {Where(context)} |");
        return rows;
    }

    public static string Where(KeyContext context) => context switch
    {
        KeyContext.Board => "board",
        KeyContext.AnyPanel => "any panel",
        _ => "everywhere",
    };

    public static string Label(Key key, KeyModifiers modifiers)
    {
        string name = key switch
        {
            Key.Escape => "Esc",
            >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(),
            _ => key.ToString(),
        };
        if (modifiers.HasFlag(KeyModifiers.Shift)) name = "Shift+" + name;
        if (modifiers.HasFlag(KeyModifiers.Alt)) name = "Alt+" + name;
        if (modifiers.HasFlag(KeyModifiers.Ctrl)) name = "Ctrl+" + name;
        return name;
    }
}
