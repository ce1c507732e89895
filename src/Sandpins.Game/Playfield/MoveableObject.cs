using System.Numerics;
using System.Runtime.CompilerServices;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Lets the player pick a pin or booster up with the mouse, carry it over the board and drop it where no other item
/// is. While held it follows the pointer every frame, is tinted green where it may be dropped and red where it may
/// not (tested once a physics step), and stops working as a pin or booster; it holds the world's pointer lock, so
/// the sand is not dug meanwhile. A good drop saves its new position at once; any other end of the hold (a refused
/// drop, Esc, the right button, the window losing focus, the level won) slides it back to its last spot in 0.25 s
/// and saves nothing.
/// </summary>
public sealed class MoveableObject : Behaviour, IPointerLockHolder
{
    /// <summary>Longest ray from the camera to the board, world units.</summary>
    public const float RayLength = 30f;
    /// <summary>How far in front of the board a placed item floats, world units (toward the camera).</summary>
    public const float FrontOfBoard = -0.5f;
    public const float SlideBackSeconds = 0.25f;
    /// <summary>How much of the placement tint a held item's own colours take.</summary>
    public const float TintShare = 0.55f;
    /// <summary>A held item looks lifted off the board: this much bigger.</summary>
    public const float HeldScale = 1.15f;

    public bool isSelected;
    public bool canBePlaced;
    /// <summary>The last accepted position.</summary>
    public Vector3 lastPos;
    /// <summary>Radius of the placement test, world units (the item's own size: no two items overlap).</summary>
    public float ItemRadius = 0.3f;
    /// <summary>Layers the pointer ray may hit: the board's surface.</summary>
    public int layer = 1 << GameLayers.Board;
    public Item? myItem;

    private readonly List<(ShapeRenderer shape, Color color, Color? bottom)> looks = new();
    private Vector3 testedAt;
    private bool setUp, hovered;
    private GameObject? hoverRing;

    private static readonly ConditionalWeakTable<World, List<MoveableObject>> all = new();

    /// <summary>Every pin and booster of <paramref name="world"/> that can be dragged; do not change the list.</summary>
    public static IReadOnlyList<MoveableObject> Of(World world) => all.GetOrCreateValue(world);

    /// <summary>True while the item slides back to its last spot.</summary>
    public bool IsSlidingBack => slidingBack;
    private bool slidingBack;

    public override void OnCreated() => all.GetOrCreateValue(World).Add(this);

    public override void OnDestroyed() => all.GetOrCreateValue(World).Remove(this);

    public override void OnStarted() => SetUp();

    /// <summary>The item, its recorded position and its own colours (made once, on the first frame or the first press).</summary>
    private void SetUp()
    {
        if (setUp) return;
        setUp = true;
        myItem = GetComponent<Item>();
        lastPos = myItem?.SaveableObject?.positions is { Length: 3 } ? myItem.SaveableObject.GetPosition() : Transform.Position;
        foreach (var shape in GameObject.GetComponentsInChildren<ShapeRenderer>())
            looks.Add((shape, shape.Color, shape.BottomColor));
        hoverRing = World.CreateObject("HoverRing", Transform);
        hoverRing.AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.Ring;
            s.Radius = ItemRadius + 0.07f;
            s.InnerRadius = ItemRadius + 0.025f;
            s.Color = new Color(255, 255, 255, 170);
            s.SortOrder = Prefabs.Palette.ItemOrder + 3;
        });
        hoverRing.SetActive(false);
    }

    /// <summary>The pointer over the item (and nothing held): a light ring says it can be picked up.</summary>
    public void SetHovered(bool on)
    {
        if (hovered == on) return;
        hovered = on;
        hoverRing?.SetActive(on || isSelected);
    }

    public override void OnPointerDown() => Press();

    public override void OnPointerUp() => Release();

    /// <summary>Picks the item up. Refused on a won level (its record is gone with the board). A slide back that is
    /// still running stops first, so the item follows the pointer and not the slide.</summary>
    public void Press()
    {
        if (isSelected || GrowthRules.BoardIsWon || GameManager.InstanceOrNull?.IsPlaying() == false) return;
        SetUp();
        if (!World.Pointer.Take(this)) return;
        World.Tweens.Kill(Transform);
        slidingBack = false;
        Transform.LocalScale = new Vector3(HeldScale);
        isSelected = true;
        canBePlaced = false;
        if (myItem != null) myItem.Enabled = false;
        hoverRing?.SetActive(true);
    }

    /// <summary>Held: the item goes where the pointer meets the board, every frame.</summary>
    public override void OnFrame()
    {
        if (!isSelected) return;
        if (GrowthRules.BoardIsWon) { Cancel(); return; }
        if (PointOnBoard() is { } hit) Transform.Position = hit + new Vector3(0, 0, FrontOfBoard);
    }

    /// <summary>Held: may it be dropped where the pointer is? Once a physics step.</summary>
    public override void OnPhysicsStep()
    {
        if (!isSelected) return;
        canBePlaced = false;
        if (PointOnBoard() is { } hit)
        {
            testedAt = hit + new Vector3(0, 0, FrontOfBoard);
            canBePlaced = SpotIsFree(new Vector2(hit.X, hit.Y));
        }
        ChangeColor(canBePlaced ? ColorManager.Instance?.PositiveMaterial : ColorManager.Instance?.NegativeMaterial);
    }

    /// <summary>The point of the board under the pointer, or null off the board.</summary>
    private Vector3? PointOnBoard()
    {
        var camera = World.MainCamera;
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(World.Input.PointerPosition);
        return World.Physics.Raycast(ray, RayLength, layer, out var hit) ? hit.Point : null;
    }

    /// <summary>No other pin or booster reaches into the circle of <see cref="ItemRadius"/> around the point; balls,
    /// sand and gates never block. Items are discs of their own <see cref="ItemRadius"/>, tested at full size (one still
    /// popping in counts whole) without a physics query.</summary>
    private bool SpotIsFree(Vector2 at)
    {
        var items = Of(World);
        for (int i = 0; i < items.Count; i++)
        {
            var other = items[i];
            if (other == this || !other.IsActiveAndEnabled || !other.GameObject.CompareTag(GameTags.Item)) continue;
            var q = other.Transform.Position;
            float reach = ItemRadius + other.ItemRadius;
            if (Vector2.DistanceSquared(at, new Vector2(q.X, q.Y)) < reach * reach) return false;
        }
        return true;
    }

    /// <summary>The press ends: a drop where the last test allowed it stays and is saved; any other goes back.</summary>
    public void Release()
    {
        if (!isSelected) return;
        bool place = canBePlaced && !GrowthRules.BoardIsWon;
        EndHold();
        if (place)
        {
            Transform.Position = testedAt;
            SaveLastPos();
        }
        else GoToTheLastPos();
    }

    /// <summary>The hold ends without a drop (Esc, the right button, focus or the pointer lock lost, the level won).</summary>
    public void Cancel()
    {
        if (!isSelected) return;
        EndHold();
        GoToTheLastPos();
    }

    public void OnPointerLockLost()
    {
        if (!IsDestroyed) Cancel();
    }

    private void EndHold()
    {
        isSelected = false;
        canBePlaced = false;
        Transform.LocalScale = Vector3.One;
        ChangeColor(null, defaultColors: true);
        World.Pointer.Release(this);
        if (myItem != null && !myItem.IsDestroyed) myItem.Enabled = true;
        hoverRing?.SetActive(hovered);
    }

    /// <summary>Keeps the current position as the item's spot and writes it into its record and file.</summary>
    public void SaveLastPos()
    {
        lastPos = Transform.Position;
        if (myItem?.SaveableObject is not { } record) return;
        record.SetPosition(lastPos);
        record.SaveMe();
    }

    /// <summary>Slides back to the last accepted spot in 0.25 s; the record is not touched.</summary>
    public void GoToTheLastPos()
    {
        slidingBack = true;
        World.Tweens.Position(Transform, lastPos, SlideBackSeconds).OnComplete(() => slidingBack = false);
    }

    /// <summary>Tints every shape of the item toward <paramref name="m"/>'s colour, or gives them their own back.</summary>
    public void ChangeColor(Material? m = null, bool defaultColors = false)
    {
        foreach (var (shape, color, bottom) in looks)
        {
            if (shape.IsDestroyed) continue;
            if (defaultColors)
            {
                shape.Color = color;
                shape.BottomColor = bottom;
            }
            else if (m != null)
            {
                var tint = m.Color.WithAlpha(1f);
                shape.Color = Color.Lerp(color, tint, TintShare).WithAlpha(color.A / 255f);
                if (bottom is { } b) shape.BottomColor = Color.Lerp(b, tint, TintShare).WithAlpha(b.A / 255f);
            }
        }
    }
}
