using System.Text.Json;

namespace Sandpins.Game.Core;

/// <summary>The level order: templates played once, then templates repeated in a cycle.</summary>
public sealed class LevelOptions
{
    public int[]? uniqueLevels;
    public int[]? recurringLevels;
}

/// <summary>Economy tuning: a price factor per level index.</summary>
public sealed class EconomyOptions
{
    public float[]? levelLenghtPrice;
}

/// <summary>Maps remote JSON texts onto the option records: keys match fields by exact name, others are ignored.</summary>
public static class RemoteJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        MaxDepth = 8,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static T? Parse<T>(string json) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
    }
}
