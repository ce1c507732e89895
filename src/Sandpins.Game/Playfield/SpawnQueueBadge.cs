using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Economy;

namespace Sandpins.Game.Playfield;

/// <summary>"+N" beside the spawn point while N balls wait there for their turn to enter.</summary>
public sealed class SpawnQueueBadge : Behaviour
{
    public TextMesh? Label;
    private int shown = -1;

    public override void OnFrame()
    {
        if (Label == null) return;
        int waiting = LevelLoop.InstanceOrNull?.Queue?.Waiting ?? 0;
        if (waiting == shown) return;
        shown = waiting;
        Label.Text = waiting > 0 ? "+" + waiting.ToString(CultureInfo.InvariantCulture) : "";
    }
}
