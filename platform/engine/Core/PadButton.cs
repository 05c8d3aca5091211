namespace TreatmentRoom.Engine;

/// <summary>A gamepad's buttons, by the places they have on every pad: A the lower face button, B the right one.</summary>
public enum PadButton { A, B, Up, Down, Left, Right, LeftShoulder, RightShoulder }
