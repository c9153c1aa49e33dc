namespace SquadTrail.Game;

/// <summary>The view states of the level camera; each names a state of the camera-switching animator.</summary>
public enum CameraStates
{
    GameCamera = 0,
    HillCamera = 1,
    FinishCamera = 2,
    FinishCameraMoney = 3,
}
