/*
 * Checks which rendered frames are reported to the host as textures, and how export sizes are
 * changed or refused. Roles enter through the helpers of RoomTest, each with its own capture
 * camera, and a rendered frame adds one HostTexture for each active exporting role. Host.Textures
 * keeps growing, so a test notes its length, steps, and looks only at what was added. The later
 * tests send sizes through CameraSize or Enter and check the texture, the log and the layer pool
 * afterwards.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

public sealed class FrameExportTests : RoomTest
{
    /// <summary>
    /// Gives the reports added since the count was taken; with a single step in between, these are
    /// the reports of one frame.
    /// </summary>
    private HostTexture[] TexturesOfLastFrame(int before) => Host.Textures.Skip(before).ToArray();

    [Fact]
    public void Two_exporting_roles_report_once_per_frame_each_with_their_own_texture()
    {
        Enter(1, Model(Red));
        Enter(2, Model(Green));
        // Taken after both roles have entered, because frames drawn while entering have been
        // reported already.
        int before = Host.Textures.Length;

        Step();

        // Sorting by role id keeps the test independent of the order in which the cameras render.
        var reported = TexturesOfLastFrame(before).OrderBy(t => t.RoleId).ToArray();
        // The host receives the native texture pointer cut down to an int, so the expected value
        // needs the same cast.
        var expected = new[] { 1, 2 }.Select(id => new HostTexture(id, (int)Role(id).captureCamera!.targetTexture!.GetNativeTexturePtr())).ToArray();
        Assert.Equal(expected, reported);
        Assert.NotEqual(reported[0].TextureId, reported[1].TextureId);
    }

    [Fact]
    public void The_texture_is_reused_frame_after_frame()
    {
        Enter(1, Model(Red));
        Step();
        Step();
        Assert.Single(Host.Textures.Select(t => t.TextureId).Distinct());
    }

    [Fact]
    public void A_role_without_export_renders_but_never_reports()
    {
        Enter(1, Model(Red), export: false);
        var role = Role(1);
        Step();
        Step();
        // Two frames come from the steps above and one was counted while the role entered, so
        // rendering goes on although nothing is reported.
        Assert.Equal(3, role.mFrameNum);
        Assert.Null(role.captureCamera!.targetTexture);
        Assert.Empty(Host.Textures);
        Assert.Contains("create camera set exportTexture: False", Lines(CameraAdjustUtils.TAG, HostLevel.Debug));
        Assert.Contains("init success, exportTexture: False", Lines(BaseRoleComponent.TAG, HostLevel.Debug));
    }

    [Fact]
    public void A_camera_with_a_target_that_belongs_to_no_role_reports_nothing()
    {
        var scene = new Node("SceneCamera").AddComponent<Camera>();
        // A render target alone is not enough for a report; the camera has to belong to a role.
        scene.targetTexture = new RenderTexture(16, 16, 16);
        Step();
        Step();
        Assert.Empty(Host.Textures);
    }

    [Fact]
    public void An_exited_role_reports_no_more_frames_and_the_other_goes_on()
    {
        Enter(1, Model(Red));
        Enter(2, Model(Green));
        HostCalls(t => t.RoleExit(1, 0));
        int before = Host.Textures.Length;
        Step();
        Assert.Equal([(RoleID)2], TexturesOfLastFrame(before).Select(t => t.RoleId));
    }

    [Fact]
    public void A_role_whose_id_is_no_longer_active_reports_nothing_while_its_exit_is_queued()
    {
        Enter(1, Model(Red));
        // The exit leaves the active list at once on the host thread; the room hears of it only in the next drain.
        Host.OnHostThread(t => t.RoleExit(1, 0));
        int before = Host.Textures.Length;
        // Renders directly instead of stepping: a step would drain the queue and remove the role,
        // and the check of the active id would never be reached.
        Engine.Graphics.Render();
        Assert.Empty(TexturesOfLastFrame(before));
    }

    [Fact]
    public void A_size_change_releases_the_old_texture_and_keeps_the_orientation()
    {
        Enter(1, Model(Red), width: 36, height: 64);
        var camera = Role(1).captureCamera!;
        var old = camera.targetTexture!;
        var rotation = camera.Node.LocalRotation;
        Assert.True(CameraAdjustUtils.IsTurnedForExport(camera.Node));

        HostCalls(t => t.CameraSize(1, 0, 72, 128));

        var current = camera.targetTexture!;
        Assert.NotSame(old, current);
        Assert.False(old.IsAlive);
        Assert.Equal((72, 128, 16), (current.Width, current.Height, current.Depth));
        // The new texture must not bring another half turn, so the rotation has to be exactly the
        // one from before.
        Assert.Equal(rotation, camera.Node.LocalRotation);
        Assert.Contains("display size change, id: 0, w: 72, h: 128", Lines(BaseRoom.TAG, HostLevel.Debug));
        int before = Host.Textures.Length;
        Step();
        // The next frame has to report the handle of the new texture, since the old one is no
        // longer alive.
        Assert.Equal((int)current.GetNativeTexturePtr(), Assert.Single(TexturesOfLastFrame(before)).TextureId);
    }

    /// <summary>
    /// One row has a zero width and the other a negative height, so both sides and both kinds of
    /// bad value are covered.
    /// </summary>
    [Theory]
    [InlineData(0, 64)]
    [InlineData(36, -1)]
    public void A_size_that_is_not_positive_is_refused_and_the_texture_kept(int width, int height)
    {
        Enter(1, Model(Red));
        var texture = Role(1).captureCamera!.targetTexture!;
        HostCalls(t => t.CameraSize(1, 0, width, height));
        Assert.Same(texture, Role(1).captureCamera!.targetTexture);
        Assert.Contains($"display size change ignored, size {width}x{height} is not positive, role id: 1", Lines(BaseRoom.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_size_above_the_largest_render_texture_is_refused_naming_role_and_size_and_the_role_keeps_exporting()
    {
        Enter(1, Model(Red));
        Enter(2, Model(Green));
        var texture = Role(1).captureCamera!.targetTexture!;

        HostCalls(t => t.CameraSize(1, 0, 20000, 20000));

        // The size is checked before the old texture is given up, so a refused change leaves the
        // role with a working target.
        Assert.Same(texture, Role(1).captureCamera!.targetTexture);
        Assert.Contains("display size change refused, role id: 1, size 20000x20000 is above the device's largest render texture (16384); the old size is kept",
            Lines(BaseRoom.TAG, HostLevel.Error));
        int before = Host.Textures.Length;
        Step();
        // Both roles still report, so the refusal disturbs neither the role concerned nor its
        // neighbour.
        Assert.Equal([(RoleID)1, 2], TexturesOfLastFrame(before).Select(t => t.RoleId).Order());
    }

    [Fact]
    public void A_role_enter_above_the_largest_render_texture_is_refused_naming_role_and_size()
    {
        Enter(1, Model(Red), width: 65536, height: 65536);
        Assert.Empty(Room.getCurrentRoles());
        Assert.Contains(Lines(BaseRoom.TAG, HostLevel.Error), l => l.StartsWith(
            "init role obj error: render size 65536x65536 of role 1 is above the device's largest render texture (16384)", StringComparison.Ordinal));
        // 5 is the first layer of a full pool, so getting it here proves that the refused role
        // left no layer taken.
        Assert.Equal(5, LayerUtils.allocLayerID());
    }

    [Fact]
    public void A_role_enter_with_an_export_size_that_is_not_positive_is_refused()
    {
        // A zero width is an error on entering, where the role has no earlier texture to fall back
        // on; for a role already in the room it only logs a warning.
        Enter(1, Model(Red), width: 0, height: 64);
        Assert.Empty(Room.getCurrentRoles());
        Assert.Contains(Lines(BaseRoom.TAG, HostLevel.Error), l => l.StartsWith("init role obj error: export texture size 0x64 is not positive", StringComparison.Ordinal));
        Assert.Equal(5, LayerUtils.allocLayerID());
    }
}
