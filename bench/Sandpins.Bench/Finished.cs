using Sandpins.Game.Core;

namespace Sandpins.Bench;

/// <summary>Store values a measuring run boots with.</summary>
public static class Finished
{
    /// <summary>The tutorial already done: its masks would otherwise hold the pointer and stop a digging script
    /// part of the way through.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Tutorial { get; } = [new(StoreKeys.TutComplete.Name, "1")];
}
