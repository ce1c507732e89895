using Sandpins.Engine;

namespace Sandpins.Game.Services.Analytics;

/// <summary>Starts the social SDK and reports an app activation once it is up (on every load of its scene).</summary>
public sealed class Social_Initialize : Behaviour
{
    public override void OnCreated()
    {
        var social = AnalyticsServices.Social;
        if (social == null) return;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback);
    }

    public void InitCallback()
    {
        var social = AnalyticsServices.Social;
        if (social?.IsInitialized == true) social.ActivateApp();
        else World.Log.Warning("social sdk: failed to initialise");
    }
}

/// <summary>Starts the second analytics service.</summary>
public sealed class GameStats_Initialize : Behaviour
{
    public override void OnStarted() => AnalyticsServices.GameStats?.Initialize();
}
