using Sandpins.Engine;

namespace Sandpins.Game.Core;

/// <summary>The boot scene's only work: open the "Game" scene on its first frame.</summary>
public sealed class FirstSceneLoad : Behaviour
{
    public override void OnStarted() => World.Scenes.LoadScene(SceneManagement.GameScene);
}
