namespace Kavo.Host.Poses;

/// <summary>The pose of the whole stick figure: both arms (the user's right and left, as the user names them) and the
/// turn of the shoulders and head about the vertical, in degrees (positive brings the user's left shoulder forward).</summary>
/// <remarks>The arms' directions are in the user's frame, not turned with the shoulders.</remarks>
internal readonly record struct FigurePose(ArmPose Right, ArmPose Left, float ShoulderTurn);
