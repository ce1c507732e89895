using Sandpins.Engine;
using Sandpins.Game.Persistence;

namespace Sandpins.Game.Playfield;

/// <summary>A ball: its level sets what it pays and how it looks. (Placeholder to be completed.)</summary>
public sealed class Ball : Behaviour
{
    public int Level = 1;
    public bool isClone;
    public bool isBusy;
    public List<MultipleDoor> multipleDoors = new();
    public SaveableObject? saveableObject;

    /// <summary>Coins a pass through a pin pays: 2 × level − 1.</summary>
    public int Price => 2 * Level - 1;

    public Rigidbody2D? Body => GetComponent<Rigidbody2D>();

    public void Initialize(string id)
    {
        GameObject.Name = "Ball_" + id;
        saveableObject = new SaveableObject { ID = id, Level = Level };
        UpdateSkin();
    }

    public void UpdateSkin() { }
    public void ShowTrail() { }
    public void HideTrail() { }

    public void DestroyMe()
    {
        if (saveableObject?.ID is { } id) SaveManager.Instance?.RemoveItem(id);
        World.Destroy(GameObject);
    }
}
