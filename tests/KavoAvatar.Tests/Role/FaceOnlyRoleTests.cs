/*
 * Drives the sample face avatar through the host's own entry points and checks the role's state
 * after the frame that applies the call. A test enters a fresh role with EnterFace, sends a
 * record, command or property, then reads the head angles, blend shape weights, camera or root
 * bone, and sometimes the log lines by tag. Records are mostly built from SeenFacePoints, which
 * reads the role's present camera and avatar position, so it has to be called before anything that
 * moves or removes them. Unmoved assertions compare the root bone with a position read beforehand.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>The sample face avatar as a face-only role: its set-up, face records, commands and camera zoom.</summary>
public sealed class FaceOnlyRoleTests : FaceOnlyRoleTest
{
    private const RoleID Id = 4;
    /// <summary>
    /// Compared as a whole line with the placement's debug log, so the counts below depend on this
    /// exact wording.
    /// </summary>
    private const string NanLine = "new position, value have nan";

    [Fact]
    public void The_face_avatar_enters_with_the_face_camera_a_prepared_placement_and_no_idle_expression()
    {
        var role = EnterFace(Id);
        // The placement finds the role's camera when it first becomes active, after the role has built it.
        Step();

        Assert.False(role.isMale);
        Assert.Equal(ViewState.Head, role.curViewState);
        Assert.Null(role.defaultExpression);
        Assert.Equal(24f, role.captureCamera!.fieldOfView, 3);
        var computer = role.reziViridiComputer!;
        Assert.True(computer.isPrepared);
        Assert.Equal("KAVO1", computer.rootBone!.Name);
        Assert.Same(role.captureCamera, computer.placementCamera);
        // The gender morph of the head role is kept: the girl's shape next to the model.
        Assert.Contains(Lines(MorphShapeCustom.TAG), l => l.Contains("HeadGirlShape.txt", StringComparison.Ordinal));
        foreach (var tag in new[] { BaseRoleComponent.TAG, ReziViridiComputer.TAG, CameraAdjustUtils.TAG, BaseRoom.TAG })
        {
            // Errors are checked separately from warnings, so a clean entry has to pass both
            // levels for each of the four tags.
            Assert.Empty(Lines(tag, HostLevel.Warn));
            Assert.Empty(Lines(tag, HostLevel.Error));
        }
    }

    [Fact]
    public void Face_record_angles_reach_the_head_twenty_percent_larger_with_the_records_coefficients()
    {
        var role = EnterFace(Id);
        // Points the camera sees now make a record that can be placed, so the angles and the
        // coefficient travel with a valid placement.
        var record = Record(SeenFacePoints(role), 10, -5, 0);
        record.expressions[BlendShapeDefine.IndexOf("jawOpen")] = 1f;

        FaceRecord(Id, record);

        var (x, y, z) = role.headAngles;
        // The gain is 1.2 on each axis: 10 becomes 12, -5 becomes -6 and 0 stays 0. A coefficient
        // of 1 arrives as blend shape weight 100.
        Assert.Equal((12f, -6f, 0f), (x, y, z));
        Assert.Equal(100f, role.blendShapeBinders[0].getBlendShapeWeight("jawOpen"), 3);
    }

    /// <summary>
    /// The factor f is the size divided by 100 and held within 0 to 1: "150" gives 1 like "100",
    /// and "-20" gives 0 like "0".
    /// </summary>
    [Theory]
    [InlineData("150", 1f)]
    [InlineData("100", 1f)]
    [InlineData("50", 0.5f)]
    [InlineData("0", 0f)]
    [InlineData("-20", 0f)]
    public void The_size_code_zooms_the_face_camera_from_the_models_framing_towards_180_mm_at_height_2(string size, float f)
    {
        var role = EnterFace(Id);
        var camera = role.captureCamera!;
        // These starting values belong to the model's own framing and are the f = 0 end of both
        // interpolations; with "50" the camera stops halfway between them and 180 mm at height 2.
        float focal0 = role.mCameraForcalLength, height0 = role.mCameraPostionY;
        var before = camera.Node.Position;

        HostCalls(t => t.InvokeCommand(Id, DavEdovavedu.CMD_UPDATE_CMERA_POS_TYPE, size));

        Assert.Equal(focal0 + f * (180f - focal0), camera.FocalLength, 2);
        Assert.Equal(height0 + f * (2f - height0), camera.Node.Position.Y, 4);
        // The zoom may change the height alone; sideways position and depth have to stay.
        Assert.Equal((before.X, before.Z), (camera.Node.Position.X, camera.Node.Position.Z));
    }

    [Fact]
    public void The_size_code_as_a_property_zooms_like_the_command()
    {
        var role = EnterFace(Id);

        HostCalls(t => t.PropertyChange(Id, DavEdovavedu.CMD_UPDATE_CMERA_POS_TYPE, "100"));

        Assert.Equal(180f, role.captureCamera!.FocalLength, 2);
        Assert.Equal(2f, role.captureCamera.Node.Position.Y, 4);
    }

    /// <summary>
    /// The role enters in the head view, so "2" changes nothing and logs nothing. "3" and "-1" lie
    /// outside 0 to 2, keep the view and log one error each.
    /// </summary>
    [Theory]
    [InlineData("2", ViewState.Head, false, null)]
    [InlineData("0", ViewState.Whole, true, "SetViewport: Whole")]
    [InlineData("1", ViewState.Half, false, "SetViewport: Half")]
    [InlineData("3", ViewState.Head, false, null)]
    [InlineData("-1", ViewState.Head, false, null)]
    public void The_viewport_command_frames_the_role_and_only_the_whole_view_resets_the_face(string param, ViewState view, bool neutral, string? log)
    {
        var role = EnterFace(Id);
        var camera = role.captureCamera;
        // The jaw is opened first so that a reset shows: weight 0 after the whole view, still 100
        // after the others.
        Expression(Id, TestFaces.Frame(("jawOpen", 1f)));
        // Drops what entering the role logged, leaving the command's own lines to compare.
        Host.ClearLogs();

        HostCalls(t => t.InvokeCommand(Id, DavEdovavedu.CMD_SET_VIEWPORT, param));

        Assert.Equal(view, role.curViewState);
        Assert.Equal(neutral ? 0f : 100f, role.blendShapeBinders[0].getBlendShapeWeight("jawOpen"), 3);
        var viewLines = Lines(BaseRoleComponent.TAG, HostLevel.Debug).Where(l => l.StartsWith("SetViewport", StringComparison.Ordinal));
        Assert.Equal(log is null ? [] : [log], viewLines);
        // A real view change replaces the camera object, while a repeated or rejected view keeps
        // the same one. Code that holds on to the camera must therefore look it up again.
        Assert.Equal(log is null, camera == role.captureCamera);
        string[] errors = int.Parse(param) is < 0 or > 2 ? ["setViewport param error  : " + param] : [];
        Assert.Equal(errors, Lines(BaseRoleComponent.TAG, HostLevel.Error));
    }

    [Fact]
    public void After_a_viewport_change_the_placement_casts_its_rays_from_the_new_camera()
    {
        var role = EnterFace(Id);
        HostCalls(t => t.InvokeCommand(Id, DavEdovavedu.CMD_SET_VIEWPORT, "1"));
        // Read after the command, so the points are those seen by the replaced camera.
        var points = SeenFacePoints(role);

        FaceRecord(Id, Record(points));

        Assert.Same(role.captureCamera, role.reziViridiComputer!.placementCamera);
    }

    [Fact]
    public void A_record_whose_placed_points_coincide_leaves_the_avatar_in_place_and_logs_every_pair()
    {
        var role = EnterFace(Id);
        var root = role.reziViridiComputer!.rootBone!;
        var before = root.Position;

        FaceRecord(Id, Record(Enumerable.Repeat(new Vector2(0.5f, 0.5f), 9).ToArray()));

        Assert.Equal(before, root.Position);
        // Nine points form 9 * 8 / 2 = 36 pairs. With all of them at one spot no pair yields a
        // position, and each logs its own line.
        Assert.Equal(36, Lines(ReziViridiComputer.TAG, HostLevel.Debug).Count(l => l == NanLine));
    }

    [Fact]
    public void The_move_head_test_turns_the_head_by_24_degrees_and_its_coincident_points_leave_the_avatar_in_place()
    {
        var role = EnterFace(Id);
        var before = role.reziViridiComputer!.rootBone!.Position;

        // The command takes no parameter. Its 24 degrees are 20 after the gain of 1.2, and its
        // points coincide like those of the test above.
        HostCalls(t => t.InvokeCommand(Id, ReziViridiComponent.CMD_MOVE_HEAD, null));

        var (x, y, z) = role.headAngles;
        Assert.Equal((24f, 24f, 24f), (x, y, z));
        Assert.Equal(before, role.reziViridiComputer.rootBone.Position);
        Assert.Equal(36, Lines(ReziViridiComputer.TAG, HostLevel.Debug).Count(l => l == NanLine));
    }

    [Fact]
    public void Records_with_non_finite_points_or_angles_keep_the_last_placement_with_one_warning_per_role()
    {
        var role = EnterFace(Id);
        var root = role.reziViridiComputer!.rootBone!;
        // The shift of 0.05 makes the first, valid record a placement of its own, which the bad
        // records must then leave untouched.
        var points = SeenFacePoints(role).Select(p => p + new Vector2(0.05f, 0)).ToArray();
        FaceRecord(Id, Record(points, 5, 0, 0));
        var placed = root.Position;

        // Cloned so that the valid points stay intact for the records that follow.
        var nanPoint = (Vector2[])points.Clone();
        nanPoint[4] = new Vector2(float.NaN, 0.5f);
        // The finite points are moved by 0.1, so applying this record even partly would show in
        // the root's position. The next one has finite points and a NaN angle.
        FaceRecord(Id, Record(nanPoint.Select(p => p - new Vector2(0.1f, 0)).ToArray(), 5, 0, 0));
        FaceRecord(Id, Record(points.Select(p => p - new Vector2(0.1f, 0)).ToArray(), float.NaN, 0, 0));
        FaceRecord(Id, Record(points, float.PositiveInfinity, 0, 0));

        Assert.Equal(placed, root.Position);
        // The accepted record's 5 degrees times 1.2: the refused records leave the head angles
        // alone too.
        Assert.Equal(6f, role.headAngles.X, 4);
        Assert.Single(Lines(BaseRoleComponent.TAG, HostLevel.Warn), l => l.Contains("not finite", StringComparison.Ordinal));
        // No pair line means the records were turned away before the pairs were computed.
        Assert.DoesNotContain(NanLine, Lines(ReziViridiComputer.TAG, HostLevel.Debug));
    }

    [Fact]
    public void Face_points_outside_the_picture_still_place_the_avatar()
    {
        var role = EnterFace(Id);
        var root = role.reziViridiComputer!.rootBone!;
        var before = root.Position;

        // Picture coordinates run from 0 to 1, so an offset of 1.2 sideways puts points that were
        // inside beyond the edge. They must be used as they are.
        FaceRecord(Id, Record(SeenFacePoints(role).Select(p => p + new Vector2(1.2f, -0.9f)).ToArray()));

        Assert.True(float.IsFinite(root.Position.X) && float.IsFinite(root.Position.Y) && float.IsFinite(root.Position.Z), root.Position.ToString());
        // A finite position alone would also pass if the record were ignored, so a clear move is
        // required.
        Assert.True(Vector3.Distance(before, root.Position) > 0.1f, $"{before} -> {root.Position}");
    }

    [Fact]
    public void A_role_without_a_camera_is_not_placed()
    {
        var role = EnterFace(Id);
        var root = role.reziViridiComputer!.rootBone!;
        var before = root.Position;
        // Taken while the camera still exists, and shifted by 0.1 so that a placement would move
        // the root.
        var points = SeenFacePoints(role).Select(p => p + new Vector2(0.1f, 0)).ToArray();
        EngineObject.DestroyImmediate(role.captureCamera!.Node);

        FaceRecord(Id, Record(points));

        Assert.Equal(before, root.Position);
        Assert.Null(role.reziViridiComputer.placementCamera);
    }
}
