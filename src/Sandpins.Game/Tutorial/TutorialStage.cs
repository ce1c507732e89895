using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// One stage of the tutorial: a group of hints (its child objects) and the rule that ends it. A dig stage ends when
/// two of its checkpoints are passed one after the other in rising order; a drag stage when a pin is dropped on its
/// marked point; a forced checkpoint ends either at once; the second stage also ends with the first ball that pays at
/// a pin (<see cref="TutorialManager"/>). Its delays count game time from the moment the game is being played.
/// </summary>
public sealed class TutorialStage : Behaviour
{
    /// <summary>Seconds a drag stage waits before it looks for its pin.</summary>
    public const float PinSeekDelay = 0.5f;
    /// <summary>A pin resting closer than this to the marked point (world units, in the board's plane) ends a drag stage.</summary>
    public const float TargetReach = 0.5f;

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
    /// <summary>The last distance a release measured between the pin and the marked point, world units; null before.</summary>
    public float? LastDistance { get; private set; }

    private bool pinSought;

    public override void OnStarted() => StartRoutine(Begin());

    private IEnumerator<object?> Begin()
    {
        // Hints that are to wait are hidden from the start, and nothing counts down behind the start menu.
        if (firstDelay != 0f) SetChildren(false);
        SetLateHints(waitTime == 0f);
        while (GameManager.InstanceOrNull?.IsPlaying() == false) yield return null;
        if (firstDelay != 0f)
        {
            yield return new WaitForSeconds(firstDelay);
            SetChildren(true);
            SetLateHints(waitTime == 0f);
        }
        yield return null;
        if (checkDistance)
        {
            yield return new WaitForSeconds(PinSeekDelay);
            pin = NearestPin();
            pinSought = true;
        }
        if (waitTime != 0f)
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

    /// <summary>A drag stage, on the frame the pointer is released: where does the nearest pin rest now?</summary>
    public override void OnFrame()
    {
        if (!checkDistance || !pinSought || distPoint == null || !World.Input.GetMouseButtonUp(0)) return;
        pin = NearestPin();
        if (pin == null) return;
        float distance = Vector2.Distance(Flat(RestingSpot(pin)), Flat(distPoint.Position));
        LastDistance = distance;
        World.Log.Info($"tutorial: the pin rests {distance:0.###} units from the marked point");
        if (distance < TargetReach) Complete();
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
