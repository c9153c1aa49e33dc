/*
 * Names the values of GameController.State, which reads Snowing (zero) even before OnFirstEnable
 * sets it.
 */
namespace SquadTrail.Game;

public enum GameState
{
    Snowing = 0,
    Hilling = 1,
}
