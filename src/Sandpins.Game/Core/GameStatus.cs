/*
 * Lists the states GameManager moves between; its Pause() swaps only Playing and Pause.
 */
namespace Sandpins.Game.Core;

public enum GameStatus
{
    Null = 0,
    Playing = 1,
    Win = 2,
    Finish = 3,
    GameOver = 4,
    Pause = 5,
}
