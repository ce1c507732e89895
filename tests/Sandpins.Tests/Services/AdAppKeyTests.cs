using Sandpins.Game.Services.Ads;

namespace Sandpins.Tests.Services;

/// <summary>The ad mediation key is a remote value with the built-in key as its default, never a key baked in alone.</summary>
public class AdAppKeyTests
{
    [Theory]
    [InlineData(null, ADManager.DefaultAppKey, false)]
    [InlineData("0a1b2c3d4", "0a1b2c3d4", false)]
    [InlineData("0A1B2C3D4", ADManager.DefaultAppKey, true)]
    [InlineData("../../etc", ADManager.DefaultAppKey, true)]
    public void The_key_comes_from_the_remote_values_and_a_malformed_one_falls_back(string? remote, string used, bool warned)
    {
        using var game = new ServiceGame(remote == null ? "{}" : $$"""{ "{{ADManager.AppKeyRemoteKey}}": "{{remote}}" }""");
        Assert.Equal(used, game.Ads._appKey);
        Assert.Equal(warned, game.World.Log.Recent.Any(l => l.Contains(ADManager.AppKeyRemoteKey, StringComparison.Ordinal)));
    }
}
