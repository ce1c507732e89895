using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;
using Sandpins.Game.Terrain;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// One stage of the tutorial: a group of hints (its child objects) and the rule that ends it. A dig stage ends when
/// two of its checkpoints are passed one after the other in rising order; a drag stage when a pin is dropped on its
/// marked point (checked on every frame no pin is held, so a pin already resting there ends it too); a forced
/// checkpoint ends either at once; the second stage also ends with the first ball that pays at a pin
/// (<see cref="TutorialManager"/>). A watching stage that sees no pin paid for <see cref="NoPaySeconds"/> sends the
/// player back to the dig stage, tip and all: nothing else would end it while no route reaches a pin. Its delays
/// count game time from the moment the game is being played.
/// </summary>
public sealed class TutorialStage : Behaviour
{
    /// <summary>Seconds a drag stage waits before it looks for its pin.</summary>
    public const float PinSeekDelay = 0.5f;
    /// <summary>A pin resting closer than this to the marked point (world units, in the board's plane) ends a drag stage.</summary>
    public const float TargetReach = 0.5f;
    /// <summary>Seconds of play without a pin paid (and without a dug step) after which a watching stage sends the
    /// player back to dig: a ball finds a dug route to the pin within a few seconds.</summary>
    public const float NoPaySeconds = 20f;

    /// <summary>Seconds before the stage's own hints show; 0 shows them at once.</summary>
    public float firstDelay;
    /// <summary>A drag-to-point stage: checkpoints are ignored.</summary>
    public bool checkDistance;
    /// <summary>The pin a drag stage watches: the one nearest its marked point, looked for again at every release.</summary>
    public Pin? pin;
    /// <summary>The marked point of a drag stage.</summary>
    public Transform? distPoint;
    /// <summary>Seconds before <see cref="activeObject"/> shows; 0 leaves those hints as they are.</summary>
    public float waitTime;
    /// <summary>Late hints, shown after <see cref="waitTime"/>.</summary>
    public List<GameObject> activeObject = new();
    /// <summary>The checkpoint numbers passed so far, in order.</summary>
    public readonly List<int> idList = new();

    /// <summary>What ends it, as the level file names it ("dig", "watch", "drag").</summary>
    public string Kind = "";
    /// <summary>The line that says what to do.</summary>
    public string Line = "";
    /// <summary>The last distance measured between the pin and the marked point (at a release, or when the pin came to
    /// rest on it), world units; null before.</summary>
    public float? LastDistance { get; private set; }

    private bool pinSought;
    /// <summary>Show the late hints at once when the stage starts (it is shown again, or resumed).</summary>
    private bool tipAtOnce;
    /// <summary>Seconds a watching stage has been played without a pin paid or a step dug.</summary>
    private float withoutPay;

    /// <summary>Seconds this watching stage has gone without a pin paid or a step dug.</summary>
    public float SecondsWithoutPay => withoutPay;

    public override void OnStarted() => StartRoutine(Begin());

    public override void OnEnabled()
    {
        withoutPay = 0f;
        GameEvents.Of(World).Dug += OnDug;
    }

    public override void OnDisabled() => GameEvents.Of(World).Dug -= OnDug;

    // The player digging a route is not a board left waiting.
    private void OnDug(Vector2 point) => withoutPay = 0f;

    /// <summary>Whether sand lies under the centre of any of its checkpoints (a dig stage whose channel is not there).</summary>
    public bool HasSandOnCheckpoints() =>
        GameObject.GetComponentsInChildren<TutorialChekcPoint>(includeInactive: true).Any(c => !c.force && c.SandUnderCentre());

    /// <summary>Shown again (or first shown after a restart) with its progress cleared and its late tip at once.</summary>
    public void PrepareToShowAgain()
    {
        idList.Clear();
        tipAtOnce = true;
        SetLateHints(true);
    }

    private IEnumerator<object?> Begin()
    {
        // Hints that are to wait are hidden from the start, and nothing counts down behind the start menu.
        if (firstDelay != 0f) SetChildren(false);
        SetLateHints(tipAtOnce || waitTime == 0f);
        while (GameManager.InstanceOrNull?.IsPlaying() == false) yield return null;
        if (firstDelay != 0f)
        {
            yield return new WaitForSeconds(firstDelay);
            SetChildren(true);
            SetLateHints(tipAtOnce || waitTime == 0f);
        }
        yield return null;
        if (checkDistance)
        {
            yield return new WaitForSeconds(PinSeekDelay);
            pin = NearestPin();
            pinSought = true;
        }
        if (waitTime != 0f && !tipAtOnce)
        {
            yield return new WaitForSeconds(waitTime);
            SetLateHints(true);
        }
    }

    private void SetLateHints(bool on)
    {
        foreach (var late in activeObject) late.SetActive(on);
    }

    private void SetChildren(bool on)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(on);
    }

    public override void OnFrame()
    {
        if (Kind == TutorialTemplate.Watch) CountWithoutPay();
        else if (checkDistance) CheckPinOnTarget();
    }

    /// <summary>A watching stage: the board played without a pin paid for too long sends the player back to dig.</summary>
    private void CountWithoutPay()
    {
        if (!BoardPointer.BoardIsOpen(World)) return;
        withoutPay += World.Time.DeltaTime;
        if (withoutPay < NoPaySeconds) return;
        withoutPay = 0f;
        var manager = GetComponentInParentOrNull<TutorialManager>() ?? TutorialManager.InstanceOrNull;
        manager?.ReturnToDig();
    }

    /// <summary>A drag stage: where does the nearest pin rest now? Measured (and logged) at every release, and
    /// looked at on every frame no pin is held, so a pin already on the point ends the stage without a release.</summary>
    private void CheckPinOnTarget()
    {
        if (!pinSought || distPoint == null) return;
        bool released = World.Input.GetMouseButtonUp(0);
        if (!released && AnyPinHeld()) return;
        pin = NearestPin();
        if (pin == null) return;
        float distance = Vector2.Distance(Flat(RestingSpot(pin)), Flat(distPoint.Position));
        bool reached = distance < TargetReach;
        if (released || reached)
        {
            LastDistance = distance;
            World.Log.Info($"tutorial: the pin rests {distance:0.###} units from the marked point");
        }
        if (reached) Complete();
    }

    private bool AnyPinHeld()
    {
        foreach (var item in MoveableObject.Of(World))
            if (item.isSelected) return true;
        return false;
    }

    /// <summary>The pin nearest the marked point in the board's plane (the depth items float at is left out).</summary>
    public Pin? NearestPin()
    {
        if (distPoint == null) return null;
        var target = Flat(distPoint.Position);
        Pin? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var candidate in World.FindObjectsOfType<Pin>())
        {
            float d = Vector2.DistanceSquared(Flat(RestingSpot(candidate)), target);
            if (d >= bestDistance) continue;
            best = candidate;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Where a pin stays: a pin dropped where it may not go is sliding back to its last spot.</summary>
    private static Vector3 RestingSpot(Pin pin) =>
        pin.GetComponent<MoveableObject>() is { IsSlidingBack: true } moving ? moving.lastPos : pin.Transform.Position;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>Records a passed checkpoint; two passed one after the other in rising order end the stage, and any
    /// other order wipes the progress so the sequence starts again.</summary>
    public void Check(int id)
    {
        if (checkDistance || !IsActiveAndEnabled) return;
        idList.Add(id);
        for (int i = 1; i < idList.Count; i++)
        {
            if (idList[i] == idList[i - 1] + 1) continue;
            idList.Clear();
            return;
        }
        if (idList.Count >= 2) Complete();
    }

    /// <summary>Ends this stage (once: a second call in the same frame finds it already off).</summary>
    public void Complete()
    {
        if (!IsActiveAndEnabled) return;
        var manager = GetComponentInParentOrNull<TutorialManager>() ?? TutorialManager.InstanceOrNull;
        manager?.ShowNextTutorial();
        GameObject.SetActive(false);
    }

    private T? GetComponentInParentOrNull<T>() where T : class
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }
}
