using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The mouse's side of dragging items: the ring on the item under the pointer, and the ways out of a hold that are
/// not a release (Esc, the key table's held-item binding, and the right button send the held item back).
/// </summary>
public sealed class ItemDragger : Manager<ItemDragger>
{
    private MoveableObject? hovered;

    /// <summary>The item held now, or null.</summary>
    public MoveableObject? Held
    {
        get
        {
            var items = MoveableObject.Of(World);
            for (int i = 0; i < items.Count; i++)
                if (items[i].isSelected) return items[i];
            return null;
        }
    }

    public MoveableObject? Hovered => hovered;

    public override void OnCreated()
    {
        base.OnCreated();
        Keys.KeyRouter.Of(World).Handle(Keys.KeyAction.SendItemBack, this, SendHeldBack);
    }

    private bool SendHeldBack()
    {
        if (Held is not { } held) return false;
        held.Cancel();
        return true;
    }

    public override void OnFrame()
    {
        var input = World.Input;
        var held = Held;
        if (held != null)
        {
            if (input.SecondaryPressedThisFrame) held.Cancel();
            SetHovered(null);
            return;
        }
        SetHovered(FreeToHover() ? ItemUnder(input.PointerPosition) : null);
    }

    /// <summary>Nothing else has the pointer: no control under it, no lock, no open screen, and the game on.</summary>
    private bool FreeToHover() =>
        !World.Pointer.IsHeld && World.Ui.Hovered == null && World.Ui.OpenModal == null && !World.Input.PointerHeld
        && GameManager.InstanceOrNull?.IsPlaying() == true;

    private void SetHovered(MoveableObject? item)
    {
        if (item == hovered) return;
        if (hovered != null && !hovered.IsDestroyed) hovered.SetHovered(false);
        hovered = item;
        item?.SetHovered(true);
    }

    /// <summary>The item nearest the camera whose disc is under the screen point, each tested in its own plane.</summary>
    public MoveableObject? ItemUnder(Vector2 screenPoint)
    {
        var camera = World.MainCamera;
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (MathF.Abs(ray.Direction.Z) < 1e-9f) return null;
        MoveableObject? best = null;
        float bestDistance = float.PositiveInfinity;
        var items = MoveableObject.Of(World);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsActiveAndEnabled) continue;
            var p = item.Transform.Position;
            float t = (p.Z - ray.Origin.Z) / ray.Direction.Z;
            if (t < 0f || t >= bestDistance) continue;
            var at = ray.GetPoint(t);
            if (Vector2.DistanceSquared(new Vector2(at.X, at.Y), new Vector2(p.X, p.Y)) > item.ItemRadius * item.ItemRadius) continue;
            best = item;
            bestDistance = t;
        }
        return best;
    }
}
