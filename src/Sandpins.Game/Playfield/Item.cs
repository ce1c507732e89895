using Sandpins.Engine;
using Sandpins.Game.Persistence;

namespace Sandpins.Game.Playfield;

/// <summary>Base of the placeable items, pins and boosters. (Placeholder to be completed.)</summary>
public abstract class Item : Behaviour
{
    public ItemType ItemType;
    public SaveableObject? SaveableObject;

    public void Initialize(string id, ItemType type)
    {
        SaveableObject = new SaveableObject { ID = id, ItemType = (int)type };
        SaveableObject.SetPosition(Transform.Position);
    }
}

public sealed class Pin : Item { }

public sealed class Booster : Item { }
