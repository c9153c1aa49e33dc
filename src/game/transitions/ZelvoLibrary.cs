namespace SquadTrail.Game;

/// <summary>
/// The game's timed transitions. Each starter only builds a routine; nothing happens until the
/// caller hands it to <c>StartRoutine</c> of a behaviour, which then owns it. A routine reads its
/// start value at its first step (after its wait, for the members that wait first), writes its
/// property once per frame in scaled game time, and ends quietly, without writing, at the first
/// advance that finds its object destroyed. Stopping a routine through its handle leaves the
/// property where the last step put it. Routines are single-use: call the starter again to rerun.
/// Durations must be positive. Progress grows by the frame's scaled delta, also on a first step
/// taken inside a physics step (a contact that starts a transition), where the clock's plain delta
/// would be the physics step.
/// </summary>
public static partial class ZelvoLibrary
{
}
