namespace Flume.Game.PhysicsAndBots;

/// <summary>
/// The race camera's follow step, run by the follow routine once per physics step: the tube follow
/// (<see cref="CameraController.CameraFollow"/>) or the 360 follow (<see cref="CameraController.CameraFollow360"/>).
/// </summary>
public delegate void CameraFollowFunction();
