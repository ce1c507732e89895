namespace Sandpins.Balance;

/// <summary>Digs one straight channel a second in, then only watches: never buys, never merges.</summary>
public sealed class IdlePolicy(Routes routes) : Policy(routes)
{
    public override string Name => "idle";

    public override IEnumerable<object?> Play(Session s)
    {
        foreach (var f in s.Wait(1)) yield return f;
        foreach (var f in s.Hands.Dig(Routes.Idle)) yield return f;
        while (true) yield return null;
    }
}
