namespace Kavo.Host.Tracking.Pose;

/// <summary>A snapshot of the landmark-frame source for the overlay.</summary>
/// <param name="Source">Where frames come from.</param>
/// <param name="Received">Frames decoded.</param>
/// <param name="Superseded">Frames replaced by a newer one before an engine frame took them.</param>
/// <param name="DroppedByKind">Frames dropped, by <see cref="PoseProblemKind"/>.</param>
/// <param name="LastProblem">Why the last dropped frame was dropped.</param>
/// <param name="SinceLastFrame">Time since the last good frame; none before the first.</param>
/// <param name="RoleId">The role frames go to; none while there is none.</param>
/// <param name="LandmarkRecords">Body landmark records sent.</param>
/// <param name="FaceRecords">Face records sent.</param>
/// <param name="Passes">Passes over a replayed recording begun; 0 for network sources.</param>
internal sealed record PoseStatus(
    string Source,
    long Received,
    long Superseded,
    long[] DroppedByKind,
    PoseProblem LastProblem,
    TimeSpan? SinceLastFrame,
    long? RoleId,
    long LandmarkRecords,
    long FaceRecords,
    long Passes)
{
    public long Dropped => DroppedByKind.Sum();
}
