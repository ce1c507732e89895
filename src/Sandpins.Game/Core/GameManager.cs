using Sandpins.Engine;
using Action = Sandpins.Game.Callbacks.Action;
using Sandpins.Game.Services.Publisher;
using Sandpins.Game.UI;

namespace Sandpins.Game.Core;

/// <summary>
/// The game state machine. Pins pay, boosters pulse, the income counter runs and the finger digs only while
/// the state is <see cref="GameStatus.Playing"/>. The state lives in memory: every scene load starts at Null.
/// </summary>
public sealed class GameManager : Manager<GameManager>
{
    public static readonly string FirstKey = StoreKeys.First.Name;
    /// <summary>Frames per second the game asks of the window.</summary>
    public const int TargetFrameRate = 300;
    /// <summary>Seconds from a lost level to its reload.</summary>
    public const float ReloadDelay = 1.2f;

    // This manager's own state changes; it is made anew with every scene. What outlives a scene follows the world's
    // GameEvents.LevelWon instead.
    public event Action? GameOverAction;
    public event Action? PlayAction;
    public event Action? WinAction;
    public event Action? FinishAction;
    public event Action? PauseAction;
    public GameStatus GameStatus;
    /// <summary>Enter Playing by itself at start-up.</summary>
    public bool PlayModeInStart;
    private Transform? _player;

    public override void OnStarted()
    {
        World.TargetFrameRate = TargetFrameRate;
        GameStatus = GameStatus.Null;
        if (PlayModeInStart) Play();
    }

    public void Play()
    {
        GameStatus = GameStatus.Playing;
        UIManager.Instance?.MenuActivate(false);
        UIManager.Instance?.GameActivate(true);
        PlayAction?.Invoke();
        Marlin.LevelStarted(SceneManagement.loadLastIndex());
    }

    public bool IsPlaying() => GameStatus == GameStatus.Playing;

    public void GameOver()
    {
        if (GameStatus is GameStatus.Win or GameStatus.GameOver) return;
        GameStatus = GameStatus.GameOver;
        UIManager.Instance?.LoseActivate(true);
        GameOverAction?.Invoke();
        Marlin.LevelFailed(SceneManagement.loadLastIndex());
        Invoke(Reload, ReloadDelay);
    }

    public void Win()
    {
        if (GameStatus is GameStatus.Win or GameStatus.GameOver) return;
        GameStatus = GameStatus.Win;
        // A level can be won before Play is pressed (earnings already at the price at start-up): the win panel
        // then stands alone, not over the start menu.
        UIManager.Instance?.MenuActivate(false);
        UIManager.Instance?.WinActivate(true);
        WinAction?.Invoke();
        GameEvents.Of(World).RaiseLevelWon();
        Marlin.LevelCompleted(SceneManagement.loadLastIndex());
    }

    public void Pause()
    {
        PauseAction?.Invoke();
        GameStatus = GameStatus switch
        {
            GameStatus.Playing => GameStatus.Pause,
            GameStatus.Pause => GameStatus.Playing,
            var other => other,
        };
    }

    public void Finish()
    {
        if (GameStatus is GameStatus.Win or GameStatus.Finish) return;
        GameStatus = GameStatus.Finish;
        FinishAction?.Invoke();
    }

    public void Reload() => SceneManagement.Instance.RestartScene();

    /// <summary>The placement of the object tagged "Player".</summary>
    public Transform? Player
    {
        get
        {
            if (_player == null || _player.GameObject.IsDestroyed) _player = World.FindWithTag(GameTags.Player)?.Transform;
            return _player;
        }
    }

    /// <summary>True until the first start of this installation is done.</summary>
    public bool IsFirstLogin
    {
        get => World.Store.GetInt(FirstKey, 0) == 0;
        set => World.Store.SetInt(FirstKey, value ? 0 : 1);
    }
}
