namespace SquadTrail.Game;

/// <summary>Marker for the game's behaviours, so hosts and scene files can find this assembly.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
