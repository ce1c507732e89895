using Sandpins.Engine;
using Sandpins.Game.Persistence;

namespace Sandpins.Game.Playfield;

/// <summary>Base of the placeable items, pins and boosters: their kind and their saved record.</summary>
public abstract class Item : Behaviour
{
    public ItemType ItemType;
    public SaveableObject? SaveableObject;

    /// <summary>Gives the item its record (identifier, kind, current position); the caller saves it.</summary>
    public void Initialize(string id, ItemType type)
    {
        SaveableObject = new SaveableObject { ID = id, ItemType = (int)type };
        SaveableObject.SetPosition(Transform.Position);
    }

    /// <summary>True while pins pay and boosters pulse.</summary>
    protected static bool GameIsPlaying => Core.GameManager.InstanceOrNull?.IsPlaying() == true;
}
