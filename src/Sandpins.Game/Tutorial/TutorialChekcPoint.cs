using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Tutorial;

/// <summary>
/// A numbered point of a dig stage, a disc in the board's plane. The pointer passes it only while the button is held
/// (a mouse merely hovering over the board digs nothing, so it must not count) and while the board is the player's
/// (no item held, no screen or mask taking the pointer); a pin or booster passes it when its disc comes to touch it.
/// Entering it with the pointer ends the stage at once when <see cref="force"/> is set; otherwise it tells the stage
/// its number.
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
    private readonly List<MoveableObject> itemsInside = new();

    public override void OnCreated() => FindStage();

    public override void OnEnabled()
    {
        FindStage();
        pointerInside = PointerIsInside();
        // Items already resting on it when it shows did not come to it.
        itemsInside.Clear();
        foreach (var item in MoveableObject.Of(World))
            if (ItemTouches(item)) itemsInside.Add(item);
    }

    private void FindStage()
    {
        for (var t = Transform.Parent; t != null && stage == null; t = t.Parent) stage = t.GameObject.GetComponent<TutorialStage>();
    }

    public override void OnFrame()
    {
        if (stage == null) return;
        bool inside = PointerIsInside();
        if (inside && !pointerInside)
        {
            pointerInside = true;
            if (force) stage.Complete();
            else stage.Check(ID);
            if (!IsActiveAndEnabled) return;
        }
        pointerInside = inside;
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

    private Vector2 Center => new(Transform.Position.X, Transform.Position.Y);
}
