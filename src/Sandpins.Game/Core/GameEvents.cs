using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Ads;

namespace Sandpins.Game.Core;

/// <summary>
/// What happens on the board of one world, for whoever follows it (the income meter, the statistics, the income map,
/// the achievements, the tutorial, the sounds, tools and tests). Each world has its own (<see cref="Of"/>), so games
/// run side by side never hear each other, and a listener subscribes once, to its own world, for the whole run.
/// </summary>
/// <remarks>
/// <para>When each is raised, in the frame's order:</para>
/// <list type="number">
/// <item><see cref="PinPaid"/>, <see cref="BoosterPushed"/>, <see cref="GatePassed"/>: by the trigger hooks, which the
/// loop runs after each physics step, one contact at a time in the order the step found them.</item>
/// <item><see cref="LevelWon"/>: by the hit that brought the earnings to the level's price, once every listener of
/// that <see cref="PinPaid"/> has heard it; so they all see the board the hit was made on, and the next contact of the
/// step finds the level won (a won level's pins pay nothing).</item>
/// <item><see cref="Purchased"/>: by a card's press or key, in the pointer stage or a frame hook.</item>
/// <item><see cref="Merged"/>, <see cref="Dug"/>: by the merge's routine and by the digger's frame hook.</item>
/// <item><see cref="RewardDelivered"/>: when a watched ad's reward was given, as its result comes in.</item>
/// </list>
/// <para>Listeners run in subscription order, inside the raise: one may create and destroy objects (destruction
/// waits for the end of the frame), but must not expect the others to have heard the event before it.</para>
/// </remarks>
public sealed class GameEvents
{
    /// <summary>A ball passed a pin and it paid: the pin, the ball and the payout (the wallet and the level's
    /// progress already have it).</summary>
    public event Action<Pin, Ball, long>? PinPaid;
    /// <summary>A ball entering a booster was pushed (not raised for the booster's pulse).</summary>
    public event Action<Booster, Ball>? BoosterPushed;
    /// <summary>A ball passed a gate and its clones are on their way.</summary>
    public event Action<MultipleDoor, Ball>? GatePassed;
    /// <summary>A card's step was bought and delivered: the feature and the price paid.</summary>
    public event Action<UpgradableFeature, long>? Purchased;
    /// <summary>A merge was committed: the level merged and whether it was paid for.</summary>
    public event Action<int, bool>? Merged;
    /// <summary>The finger dug a step: its world point.</summary>
    public event Action<Vector2>? Dug;
    /// <summary>A rewarded ad's reward was given (not raised for one that could not be delivered).</summary>
    public event Action<RewardType>? RewardDelivered;
    /// <summary>The level was won (the win panel is up; raised inside the win's commit, before the board is
    /// cleared).</summary>
    public event Action? LevelWon;

    /// <summary>The events of <paramref name="world"/>, made with it the first time they are asked for.</summary>
    public static GameEvents Of(World world)
    {
        var events = world.Instances.Get<GameEvents>();
        if (events == null) world.Instances.Set(events = new GameEvents());
        return events;
    }

    internal void RaisePinPaid(Pin pin, Ball ball, long payout) => PinPaid?.Invoke(pin, ball, payout);
    internal void RaiseBoosterPushed(Booster booster, Ball ball) => BoosterPushed?.Invoke(booster, ball);
    internal void RaiseGatePassed(MultipleDoor gate, Ball ball) => GatePassed?.Invoke(gate, ball);
    internal void RaisePurchased(UpgradableFeature feature, long price) => Purchased?.Invoke(feature, price);
    internal void RaiseMerged(int level, bool paid) => Merged?.Invoke(level, paid);
    internal void RaiseDug(Vector2 point) => Dug?.Invoke(point);
    internal void RaiseRewardDelivered(RewardType type) => RewardDelivered?.Invoke(type);
    internal void RaiseLevelWon() => LevelWon?.Invoke();
}
