using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Analytics;
using Sandpins.Game.Tutorial;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Offers;

namespace Sandpins.Game;

/// <summary>
/// The two scenes, assembled in code. "Boot" holds the objects that live for the whole run (the remote tuning
/// holder, the sound board, analytics and the ad manager), starts the social and second analytics services, and
/// opens "Game". "Game" holds the camera, the managers and the HUD; its <see cref="SceneManagement"/>
/// places the level template for the stored index.
/// </summary>
public static class GameScenes
{
    public const string Boot = "Boot";

    public static void Register(World world)
    {
        world.Scenes.Register(Boot, BuildBoot);
        world.Scenes.Register(SceneManagement.GameScene, BuildGame);
    }

    private static void BuildBoot(World world)
    {
        world.CreateObject("RemoteManager").AddComponent<RemoteManager>();
        world.CreateObject("SoundBoard").AddComponent<Audio.SoundBoard>();
        Comforts.ComfortsObject.Build(world);
        // Analytics first, so it hears the ad service's first impression (the banner).
        world.CreateObject("ControllerAnalytics").AddComponent<ControllerAnalytics>();
        world.CreateObject("Social_Initialize").AddComponent<Social_Initialize>();
        world.CreateObject("GameStats_Initialize").AddComponent<GameStats_Initialize>();
        world.CreateObject("ADManager").AddComponent<ADManager>();
        world.CreateObject("FirstSceneLoad").AddComponent<FirstSceneLoad>();
    }

    private static void BuildGame(World world)
    {
        // Before anything reads the level index: a level won when the game last closed is left behind.
        WonLevel.CarryOn(world);
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -17);
        world.MainCamera = camera;

        world.CreateObject("ItemDragger").AddComponent<Playfield.ItemDragger>();

        // Managers first, so the level placed below finds them.
        world.CreateObject("GameManager").AddComponent<GameManager>();
        var ui = world.CreateObject("UIManager").AddComponent<UIManager>();
        HudBuilder.Build(world, ui);
        world.CreateObject("Screens").AddComponent<UI.Screens.ScreenManager>();
        OfferPopUpBuilder.Build(world);
        ScreenTextBuilder.Build(world);
        world.CreateObject("DataManager").AddComponent<DataManager>();
        world.CreateObject("SaveManager").AddComponent<SaveManager>();
        world.CreateObject("UpgradeManager").AddComponent<UpgradeManager>();
        world.CreateObject("IncrementalManager").AddComponent<IncrementalManager>();
        world.CreateObject("MergeManager").AddComponent<MergeManager>();
        world.CreateObject("TutorialManager").AddComponent<TutorialManager>();

        // Playfield: the shared looks and the item factory with its templates.
        Playfield.PlayfieldScene.AddManagers(world);
        GrowthControlsBuilder.Build(world, ui);
        var incomeMap = world.CreateObject("IncomeMap");
        incomeMap.AddComponent<Insights.IncomeMap>();
        incomeMap.AddComponent<Insights.IncomeMapView>();

        // Placing the level comes last: its pieces reach the managers above.
        world.CreateObject("SceneManagement").AddComponent<SceneManagement>();
        // The screens' side of wiping the sand: the key table routes the wipe key to it.
        world.CreateObject("SandReset").AddComponent<UI.Screens.SandReset>();
    }
}
