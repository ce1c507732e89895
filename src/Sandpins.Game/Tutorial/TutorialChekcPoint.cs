using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;
using Sandpins.Game.Terrain;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// A numbered point of a dig stage, a disc in the board's plane. A stroke passes it only where the digger really cut
/// a step that ends inside the disc: a click digs nothing, nor does a swipe too fast for the digger (it refuses such
/// long steps) or a stroke that began over a mask (it holds the pointer), so none of them counts. A pin or booster
/// passes it when its disc comes to touch it, but only once the sand under the checkpoint's centre is dug away.
/// Entering it with the held pointer ends the stage at once when <see cref="force"/> is set (a point to touch, not to
/// dig); otherwise it tells the stage its number.
/// </summary>
public sealed class TutorialChekcPoint : Behaviour
{
    /// <summary>Entering with the pointer ends the stage at once.</summary>
    public bool force;
    /// <summary>Its number in the stage's sequence.</summary>
    public int ID;
    /// <summary>Radius of its area, world units.</summary>
    public float Radius = 0.45f;

    /// <summary>True once its number is in the stage's passed list (drawn lit).</summary>
    public bool IsPassed => stage?.idList.Contains(ID) == true;

    private TutorialStage? stage;
    private bool pointerInside;
    /// <summary>The stroke dug inside the disc since the pointer last came in: it has counted this visit.</summary>
    private bool dugInside;
    private readonly List<MoveableObject> itemsInside = new();

    public override void OnCreated() => FindStage();

    public override void OnEnabled()
    {
        FindStage();
        pointerInside = PointerIsInside();
        dugInside = pointerInside;
        GameEvents.Of(World).Dug += OnDug;
        // Items already resting on it when it shows did not come to it.
        itemsInside.Clear();
        foreach (var item in MoveableObject.Of(World))
            if (ItemTouches(item)) itemsInside.Add(item);
    }

    public override void OnDisabled() => GameEvents.Of(World).Dug -= OnDug;

    /// <summary>A step the digger cut, ending at <paramref name="point"/> (world units): inside the disc, it passes
    /// the checkpoint once per visit of the pointer.</summary>
    private void OnDug(Vector2 point)
    {
        if (stage == null || force || dugInside || !IsActiveAndEnabled) return;
        if (Vector2.DistanceSquared(point, Center) > Radius * Radius) return;
        dugInside = true;
        stage.Check(ID);
    }

    private void FindStage()
    {
        for (var t = Transform.Parent; t != null && stage == null; t = t.Parent) stage = t.GameObject.GetComponent<TutorialStage>();
    }

    public override void OnFrame()
    {
        if (stage == null) return;
        bool inside = PointerIsInside();
        if (inside && !pointerInside && force)
        {
            pointerInside = true;
            stage.Complete();
            if (!IsActiveAndEnabled) return;
        }
        pointerInside = inside;
        if (!inside) dugInside = false;
        CheckItems();
    }

    /// <summary>The held pointer, the board's to use, over the disc.</summary>
    private bool PointerIsInside()
    {
        var input = World.Input;
        if (!input.PointerHeld || World.Pointer.IsHeld || World.Ui.PointerOverControl || !BoardPointer.BoardIsOpen(World)) return false;
        return BoardPointer.At(World, Transform.Position.Z) is { } p && Vector2.DistanceSquared(p, Center) <= Radius * Radius;
    }

    private void CheckItems()
    {
        var items = MoveableObject.Of(World);
        for (int i = itemsInside.Count - 1; i >= 0; i--)
            if (itemsInside[i].IsDestroyed || !ItemTouches(itemsInside[i])) itemsInside.RemoveAt(i);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (itemsInside.Contains(item) || !ItemTouches(item)) continue;
            itemsInside.Add(item);
            // Carrying a pin over untouched sand digs nothing.
            if (SandUnderCentre()) continue;
            stage!.Check(ID);
            if (!IsActiveAndEnabled) return;
        }
    }

    private bool ItemTouches(MoveableObject item)
    {
        if (!item.IsActiveAndEnabled || !item.GameObject.CompareTag(GameTags.Item)) return false;
        var p = item.Transform.Position;
        float reach = Radius + item.ItemRadius;
        return Vector2.DistanceSquared(new Vector2(p.X, p.Y), Center) <= reach * reach;
    }

    /// <summary>Whether sand is left under the checkpoint's centre.</summary>
    public bool SandUnderCentre()
    {
        var terrain = RuntimeCircleClipper.InstanceOrNull?.terrain;
        if (terrain == null) return false;
        var p = Center - terrain.GetPositionOffset();
        return SandDepth.PointInside(terrain.Grid, p.X, p.Y);
    }

    private Vector2 Center => new(Transform.Position.X, Transform.Position.Y);
}
