using Sandpins.Engine;

namespace Sandpins.Game.Keys;

/// <summary>
/// The world's one reader of key presses. Handlers register for actions of the <see cref="KeyTable"/>; once a frame
/// (the loop's "keys" stage) each press goes through the bindings of its key and modifiers in routing order, and
/// the first handler that takes it acts and consumes it, so nobody after it sees that press. Which handler comes
/// first is the table's business, never the order in which objects were made.
/// </summary>
public sealed class KeyRouter : IKeyRouter
{
    private readonly Dictionary<KeyAction, List<(Behaviour Owner, Func<bool> Take)>> handlers = new();
    private readonly List<(Key Key, KeyAction Action)> taken = new();

    /// <summary>The world's router, installed on first use.</summary>
    public static KeyRouter Of(World world)
    {
        var router = world.Services.Get<KeyRouter>();
        if (router != null) return router;
        router = new KeyRouter();
        world.Services.Set(router);
        world.KeyRouter = router;
        return router;
    }

    /// <summary>The presses taken in the last routed frame, with the action that took each.</summary>
    public IReadOnlyList<(Key Key, KeyAction Action)> TakenThisFrame => taken;

    /// <summary>
    /// <paramref name="take"/> is asked when a key of <paramref name="action"/> is pressed and nobody before it in the
    /// routing order took the press; it acts and returns true, or returns false to leave the press to the next one.
    /// It is asked only while <paramref name="owner"/> is alive, active and enabled.
    /// </summary>
    public void Handle(KeyAction action, Behaviour owner, Func<bool> take)
    {
        if (!KeyTable.All.Any(b => b.Action == action && b.Key != null))
            throw new ArgumentException($"{action} has no key in the key table", nameof(action));
        if (!handlers.TryGetValue(action, out var list)) handlers[action] = list = new();
        list.Add((owner, take));
    }

    /// <summary>Somebody alive is registered for <paramref name="action"/>.</summary>
    public bool Handles(KeyAction action) =>
        handlers.TryGetValue(action, out var list) && list.Exists(static h => !h.Owner.IsDestroyed);

    public void Route(World world)
    {
        taken.Clear();
        var input = world.Input;
        var down = input.KeysDownThisFrame();
        if (down.Length == 0) return;
        var modifiers = input.Modifiers;
        var bindings = KeyTable.RoutingOrder;
        foreach (var key in down)
        {
            for (int i = 0; i < bindings.Count; i++)
            {
                var b = bindings[i];
                if (b.Key != key || b.Modifiers != modifiers || !ContextHolds(world, b.Context)) continue;
                if (!Offer(world, b.Action)) continue;
                #pragma warning disable RS0030 // the one place a press is taken: everyone else registers here
                input.ConsumeKey(key);
                #pragma warning restore RS0030
                taken.Add((key, b.Action));
                break;
            }
        }
    }

    /// <summary>Board keys do nothing under a modal panel (a menu, a screen, a question, a pop-up, an ad).</summary>
    private static bool ContextHolds(World world, KeyContext context) =>
        context != KeyContext.Board || world.Ui.OpenModal == null;

    private bool Offer(World world, KeyAction action)
    {
        if (!handlers.TryGetValue(action, out var list)) return false;
        list.RemoveAll(static h => h.Owner.IsDestroyed);
        // By index over the handlers there were: one registered by a handler waits for the next press.
        for (int i = 0, count = list.Count; i < count; i++)
        {
            var (owner, take) = list[i];
            if (!owner.IsActiveAndEnabled) continue;
            try
            {
                if (take()) return true;
            }
            catch (Exception e)
            {
                // One broken handler must not stop the game; the press goes on to the next.
                world.Log.Error($"key handler {action} of {owner} failed: {e}");
            }
        }
        return false;
    }
}
