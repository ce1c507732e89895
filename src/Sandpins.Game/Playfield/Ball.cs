using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Persistence;

namespace Sandpins.Game.Playfield;

/// <summary>
/// A ball: its level sets what it pays at a pin (2 × level − 1) and which skin it shows. Clones made by gates
/// look translucent and are never saved. The trail flashes for a second after a booster push.
/// </summary>
public sealed class Ball : Behaviour
{
    /// <summary>Alpha of the trail that follows a pushed ball.</summary>
    public const float TrailAlpha = 0.3f;
    /// <summary>Alpha of a clone's skin.</summary>
    public const float CloneAlpha = 0.35f;
    /// <summary>Seconds the trail stays after a push.</summary>
    public const float TrailSeconds = 1f;
    /// <summary>Highest ball level: its price (2 × level − 1) is the largest that fits a 32-bit integer. Levels past
    /// the last skin are normal and show the last skin.</summary>
    public const int MaxLevel = 1 << 30;

    public int Level = 1;
    public bool isClone;
    public bool isBusy;
    public List<MultipleDoor> multipleDoors = new();
    public SaveableObject? saveableObject;
    /// <summary>One skin object per level, level 1 first; set on the template.</summary>
    public GameObject[] levelSkins = [];
    /// <summary>The trail shown after a booster push; set on the template.</summary>
    public GameObject? BoosterTrail;

    private Action? hideTrail;
    private Collider2D? ownCollider;
    private Rigidbody2D? body;
    internal int rosterIndex = -1;
    /// <summary>Where the ball has been sitting, for <see cref="StuckBallWatch"/>.</summary>
    internal StillTracker still;
    /// <summary>Set once the board's bounds check removed this clone, so it is counted once.</summary>
    internal bool removedAsLost;

    /// <summary>True while the ball waits at the spawn point for its turn to enter (<see cref="SpawnQueue"/>): it is
    /// out of the simulation and not shown.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>True while a clone taken off the board waits to be the next clone made (<see cref="ItemManager"/>):
    /// out of the simulation, not shown and not on the board's roster.</summary>
    public bool IsSpare { get; private set; }

    /// <summary>Radius of the ball's disc in world units (a clone popping in is smaller).</summary>
    public float WorldRadius => Collider is CircleCollider2D c ? c.Radius * MathF.Max(Transform.LossyScale.X, Transform.LossyScale.Y) : 0f;

    /// <summary>Coins a pass through a pin pays: 2 × level − 1.</summary>
    public int Price => 2 * Level - 1;

    public Rigidbody2D? Body => body != null && !body.IsDestroyed ? body : body = GetComponent<Rigidbody2D>();

    private Collider2D? Collider => ownCollider != null && !ownCollider.IsDestroyed ? ownCollider : ownCollider = GetComponent<Collider2D>();

    /// <summary>Index of the skin shown for the current level: levels past the last skin keep the last one.</summary>
    public int SkinIndex => Math.Min(Level, levelSkins.Length) - 1;

    public override void OnCreated()
    {
        hideTrail = HideTrail;
        BallRoster.Add(this);
    }

    public override void OnDestroyed() => BallRoster.Remove(this);

    public void Initialize(string id)
    {
        GameObject.Name = "Ball_" + id;
        saveableObject = new SaveableObject { ID = id, Level = Level };
        UpdateSkin();
    }

    public void UpdateSkin()
    {
        foreach (var skin in levelSkins) skin.SetActive(false);
        int k = SkinIndex;
        var shown = levelSkins[k];
        shown.SetActive(!IsWaiting);
        var look = shown.GetComponentInChildren<BallSkin>();
        look?.EnsureRenderer();
        var trail = BoosterTrail?.GetComponent<TrailRenderer>();
        if (trail == null || look == null) return;
        var c = look.Material.Color;
        trail.StartColor = c.WithAlpha(TrailAlpha);
        trail.EndColor = c.WithAlpha(TrailAlpha);
    }

    /// <summary>Shows the trail and hides it a second later; a second push does not push the hide back.</summary>
    public void ShowTrail()
    {
        BoosterTrail?.SetActive(true);
        Invoke(hideTrail ??= HideTrail, TrailSeconds);
    }

    public void HideTrail()
    {
        if (BoosterTrail == null) return;
        BoosterTrail.SetActive(false);
        BoosterTrail.GetComponent<TrailRenderer>()?.Clear();
    }

    /// <summary>Takes the ball off the board to wait at the spawn point: no motion, no contacts, not shown.</summary>
    internal void Hold()
    {
        IsWaiting = true;
        still = default;
        HideTrail();
        if (Body is { } rb)
        {
            rb.Velocity = Vector2.Zero;
            rb.Simulated = false;
        }
        foreach (var skin in levelSkins) skin.SetActive(false);
        BallRoster.Remove(this);
    }

    /// <summary>Takes a clone off the board for good, keeping its object to be made again (see <see cref="ItemManager"/>).</summary>
    internal void MakeSpare()
    {
        Hold();
        IsWaiting = false;
        IsSpare = true;
        CancelInvoke();
        World.Tweens.Kill(Transform);
    }

    /// <summary>A spare made anew: on the board at <paramref name="at"/>, at rest, with <paramref name="level"/> and no
    /// history (not a clone, not busy, no gates passed, no record).</summary>
    internal void MakeAnew(Vector3 at, int level)
    {
        IsSpare = false;
        Level = level;
        isClone = false;
        isBusy = false;
        removedAsLost = false;
        multipleDoors.Clear();
        saveableObject = null;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        Release(at);
        if (Body is { } rb)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
        UpdateSkin();
    }

    /// <summary>Puts a waiting ball back on the board at <paramref name="at"/>.</summary>
    internal void Release(Vector3 at)
    {
        IsWaiting = false;
        BallRoster.Add(this);
        Transform.Position = at;
        if (Body is { } rb) rb.Simulated = true;
        if (levelSkins.Length > 0) levelSkins[SkinIndex].SetActive(true);
    }

    /// <summary>Takes the ball out of the simulation while a merge moves it: no collider, no motion.</summary>
    public void Deactive()
    {
        if (Collider is { } c) c.Enabled = false;
        if (Body is not { } rb) return;
        rb.Velocity = Vector2.Zero;
        rb.BodyType = BodyType.Kinematic;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Puts the ball back under physics after a merge.</summary>
    public void Active()
    {
        if (Collider is { } c) c.Enabled = true;
        if (Body is not { } rb) return;
        rb.BodyType = BodyType.Dynamic;
        rb.Constraints = RigidbodyConstraints.None;
    }

    public void DestroyMe()
    {
        if (saveableObject?.ID is { } id) SaveManager.Instance?.RemoveItem(id);
        World.Destroy(GameObject);
    }

    /// <summary>
    /// Gives the shown skin a fresh translucent copy of <paramref name="mat"/>: the skin's own texture and its
    /// tiling are kept, its colour is kept at alpha 0.35.
    /// </summary>
    public void ChangeMateriaColor(Material mat)
    {
        UpdateSkin();
        var look = levelSkins[SkinIndex].GetComponentInChildren<BallSkin>();
        if (look == null) return;
        var current = look.Material;
        var copy = mat.Clone();
        copy.Texture = current.Texture;
        copy.TextureOffset = current.TextureOffset;
        copy.TextureScale = current.TextureScale;
        copy.Color = current.Color.WithAlpha(CloneAlpha);
        look.Material = copy;
    }
}
