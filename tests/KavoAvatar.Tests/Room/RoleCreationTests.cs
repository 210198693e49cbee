/*
 * Drives role creation in a room through host calls and checks what is left afterwards: log lines,
 * registered roles, scene nodes, render layers and exported textures. Most tests enter a role, let
 * a frame deliver the call, then read the room's state. Layers are numbered from 5, and several
 * tests end by allocating one: the number returned shows which layers are still held. That
 * allocation takes the layer itself, so it has to come last.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

public sealed class RoleCreationTests : RoomTest
{
    [Fact]
    public void A_creation_logs_its_stages_in_order_and_registers_the_role()
    {
        var path = Model(Red);
        Enter(3, path, width: 360, height: 640);

        // The camera lines are filtered out because the assertions below address the remaining
        // lines by fixed index; a new log line in the creation path shifts every index after it.
        var lines = RoomLines().Where(l => !l.StartsWith("create camera", StringComparison.Ordinal) && !l.StartsWith("cameraNode", StringComparison.Ordinal)).ToArray();
        Assert.Equal("onCreate [3]", lines[0]);
        Assert.Equal("createRoleFromRecord: " + path, lines[1]);
        Assert.StartsWith("onProgress [Assetbundle.LoadAsset] prev: ", lines[2]);
        Assert.Equal("alloc layer: 5", lines[3]);
        Assert.StartsWith("onProgress [Instantiate] prev: ", lines[4]);
        Assert.Equal(["init success", "init success, exportTexture: True"], lines[5..7]);
        Assert.StartsWith("onProgress [initComp] prev: ", lines[7]);
        Assert.StartsWith("onProgress [initCamera] prev: ", lines[8]);
        Assert.Matches(@"^onFinish \[3\] prev: \d+, total: \d+$", lines[9]);
        Assert.Equal("on role enter, role id: 3, path:" + path + ", property count: 0, w: 360, h: 640,exportTexture: True", lines[10]);
        Assert.Matches(@"^onProgress \[Instantiate\] prev: \d+, total: \d+,id: 3$", lines[4]);
        Assert.Empty(Lines(BaseRoom.TAG, HostLevel.Error));

        var role = Role(3);
        Assert.Equal((RoleID)3, role.roleID);
        Assert.Same(Room.Node, role.Node.Parent);
        // Recording is over once creation has finished, although the record stays attached to the
        // role.
        Assert.False(role.Record!.isRecording);
    }

    [Fact]
    public void Roles_stand_20_units_apart_per_layer_and_a_freed_layer_is_taken_again()
    {
        var path = Model(Red);
        Enter(1, path);
        Enter(2, path);
        // The X position is the layer times 20: layer 5 gives 100 and layer 6 gives 120. Position
        // therefore follows the layer, not the role ID.
        Assert.Equal((5, 100f), (Role(1).Node.Layer, Role(1).Node.Position.X));
        Assert.Equal((6, 120f), (Role(2).Node.Layer, Role(2).Node.Position.X));
        // Inactive renderers are included because one left on another layer would be missed by
        // this role's camera as soon as it was switched on.
        Assert.All(Role(2).Node.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.Equal(6, r.Node.Layer));
        // Each camera sees its own role's layer and layer 5.
        Assert.Equal((1 << 6) | (1 << 5), Role(2).captureCamera!.cullingMask);

        HostCalls(t => t.RoleExit(1, 0));
        Assert.Contains("recycle layer: 5", Lines(LayerUtils.TAG));
        // Role 3 gets layer 5 while role 2 still holds 6, so the freed layer is preferred to the
        // next unused one, 7.
        Enter(3, path);
        Assert.Equal((5, 100f), (Role(3).Node.Layer, Role(3).Node.Position.X));
    }

    [Fact]
    public void A_second_enter_with_a_registered_id_is_an_error_and_leaves_the_first_role_as_it_was()
    {
        var path = Model(Red);
        Enter(1, path);
        var first = Role(1);
        // Counted after the first role stands, so that any node added by the rejected enter, under
        // the room or at the scene root, shows as a difference.
        int children = Room.Node.ChildCount, roots = Engine.Scene.RootNodes.Count;

        Enter(1, Model(Green));

        Assert.Contains(Lines(BaseRoom.TAG, HostLevel.Error), l => l.StartsWith("init role obj error: role id 1 is already in the room, trace: ", StringComparison.Ordinal));
        Assert.Same(first, Role(1));
        Assert.Equal((children, roots), (Room.Node.ChildCount, Engine.Scene.RootNodes.Count));
        Assert.True(first.captureCamera!.IsActiveAndEnabled);
        // The first role holds 5, so getting 6 here proves that the rejected enter kept no layer.
        Assert.Equal(6, LayerUtils.allocLayerID());
    }

    /// <summary>
    /// Each row pairs a case name, which the test turns into a model path, with the start of the
    /// error text expected for it.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "missing", "no model at " },
        { "null", "no model at \"\"" },
        { "no role component", "the model has no role component" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_creation_logs_the_error_leaves_nothing_behind_and_gives_the_layer_back(string model, string reason)
    {
        // The first case points to a bundle that does not exist and the second passes no path at
        // all. The remaining one writes a loadable model whose component is not a role, so it
        // fails only after loading.
        string? path = model switch
        {
            "missing" => Path.Combine(Bundles.Folder, "absent.bundle", "Role.glb"),
            "null" => null,
            _ => Bundles.Write("plain.bundle", Red, [typeof(RecordingPropertyBehaviour)]),
        };
        int roots = Engine.Scene.RootNodes.Count, meshes = Mesh.LiveCount;

        Enter(4, path!);

        var errors = Lines(BaseRoom.TAG, HostLevel.Error);
        Assert.Contains(errors, l => l.StartsWith("init role obj error: " + reason, StringComparison.Ordinal) && l.Contains(", trace: "));
        // The finish line is expected as the last one even on failure, so the timing record is
        // closed on the error path too.
        Assert.Matches(@"^onFinish \[4\] prev: \d+, total: \d+$", Lines(RoleCreateSettings.TAG)[^1]);
        Assert.Empty(Room.getCurrentRoles());
        Assert.Equal(0, Room.Node.ChildCount);
        Assert.Equal(roots, Engine.Scene.RootNodes.Count);
        // An upper bound instead of equality, because a model that loaded before the failure may
        // stay cached as a template, while a missing file adds no meshes.
        Assert.True(Mesh.LiveCount <= meshes + 2, "only the cached template's meshes stay");
        Assert.Equal(5, LayerUtils.allocLayerID());
        // Later messages for the ID are ignored.
        HostCalls(t => t.Expression(4, new float[52], 0, 0, 0));
    }

    [Fact]
    public void A_26th_role_is_refused_and_the_25_others_keep_rendering()
    {
        var path = Model(Red);
        Host.OnHostThread(t =>
        {
            // All 26 enters are queued in one host call, so the limit is reached while the queue
            // is being worked off, not across separate frames.
            for (int id = 1; id <= 26; id++) t.RoleEnter(id, 0, path, 8, 8, true, null, null);
        });
        Step();

        Assert.Equal(25, Room.getCurrentRoles().Count);
        Assert.DoesNotContain((RoleID)26, Room.getCurrentRoles().Keys);
        Assert.Contains(Lines(BaseRoom.TAG, HostLevel.Error), l => l.StartsWith("init role obj error: no free render layer", StringComparison.Ordinal));
        // 25 layers starting at 5 means layers 5 to 29, each used once; sorting makes the check
        // independent of dictionary order.
        Assert.Equal(Enumerable.Range(5, 25), Room.getCurrentRoles().Values.Select(r => r.Node.Layer).Order());
        int before = Host.Textures.Length;
        Step();
        // Skipping the textures reported earlier leaves those of the last frame, which must hold
        // exactly one per surviving role.
        Assert.Equal(Enumerable.Range(1, 25).Select(i => (RoleID)i), Host.Textures.Skip(before).Select(t => t.RoleId).Order());
    }

    [Fact]
    public void An_enter_whose_exit_is_queued_behind_it_is_dropped_even_when_the_drain_is_cut_between_them()
    {
        // Each drain runs one action: the enter and its exit land in different frames.
        MainThreadDispatcher.DrainBudget = TimeSpan.Zero;
        string model = Model(Red);
        Host.OnHostThread(t =>
        {
            t.RoleEnter(1, 0, model, 36, 64, true);
            t.RoleExit(1, 0);
            t.RoleEnter(2, 0, model, 36, 64, true);
            t.RoleEnter(3, 0, model, 36, 64, true);
            t.RoleExit(3, 0);
            // Role 3 enters again after its exit. Only its first enter has an exit queued behind
            // it, so that one is dropped and this one must build the role.
            t.RoleEnter(3, 0, model, 36, 64, true);
        });
        // Six queued calls at one per frame need six frames; the loop leaves two to spare.
        for (int frame = 0; frame < 8; frame++) Step();

        Assert.Equal([(RoleID)2, 3], Room.getCurrentRoles().Keys.Order());
        Assert.DoesNotContain(Host.Textures, t => t.RoleId == 1);
        Assert.DoesNotContain(Host.Commands, c => c.RoleId == 1);
        // Two creation lines, for role 2 and the second enter of role 3, show that a dropped enter
        // never reaches the loading step.
        Assert.Equal(["createRoleFromRecord: " + model, "createRoleFromRecord: " + model],
            Lines(BaseRoom.TAG, HostLevel.Debug).Where(l => l.StartsWith("createRoleFromRecord: ", StringComparison.Ordinal)));
        Assert.Equal(["do role enter dropped, the role's exit is already queued: 1", "do role enter dropped, the role's exit is already queued: 3"],
            Lines(NativeBridge.TAG, HostLevel.Debug).Where(l => l.StartsWith("do role enter dropped", StringComparison.Ordinal)));
        // Roles 2 and 3 hold layers 5 and 6; the dropped enter took none.
        Assert.Equal(7, LayerUtils.allocLayerID());
    }

    [Fact]
    public void Initial_property_pairs_without_a_key_are_skipped_and_the_others_applied_in_order_after_registration()
    {
        // The arrays are longer than their content, so most entries are null. Index 1 has a value
        // but no key and is skipped silently; index 3 has a key but no value and is skipped with a
        // warning. That leaves a=1 and c=3.
        var keys = new string?[52];
        var values = new string?[52];
        (keys[0], keys[2], keys[3]) = ("a", "c", "d");
        (values[0], values[1], values[2]) = ("1", "2", "3");

        Enter(5, Model(Red, typeof(RecordingPropertyBehaviour)), keys: keys, values: values);

        // The behaviour is reached through the registered role, and its list keeps the order in
        // which the pairs were applied.
        var behaviour = (RecordingPropertyBehaviour)Role(5).PropertyBehaviours[0];
        Assert.Equal(["a=1", "c=3"], behaviour.Received);
        Assert.Contains("property without a value ignored, role id: 5, key: d, value: ", Lines(BaseRoom.TAG, HostLevel.Warn));
    }

    [Fact]
    public void Role_enter_counts_only_the_pairs_with_a_key()
    {
        // Two keys against three values and 52 slots: a count of 2 can come neither from the array
        // length nor from the number of values.
        var keys = new string?[52];
        var values = new string?[52];
        (keys[0], keys[2]) = ("a", "c");
        (values[0], values[1], values[2]) = ("1", "2", "3");

        Enter(6, Model(Red), keys: keys, values: values);

        Assert.Contains(Lines(BaseRoom.TAG, HostLevel.Debug), l => l.Contains(", property count: 2, w: 36, h: 64,exportTexture: True"));
    }

    [Fact]
    public void The_creation_record_carries_the_host_values()
    {
        var record = RoleCreateSettings.createOne(9, "m.bundle/M.glb", 2, 360, 640, true, ["a"], ["1"]);
        Assert.Equal(((RoleID)9, "m.bundle/M.glb"), (record.roleID, record.modelPath));
        var camera = record.cameraSettings;
        Assert.Equal((2, 360, 640, true, true), (camera.displayID, camera.renderWidth, camera.renderHeight, camera.exportTexture, camera.isUniqueLayer));
        // The pairs passed to createOne do not show up on the record, so code reading
        // roleProperties must cope with null.
        Assert.Null(record.roleProperties);
        Assert.False(record.isRecording);
        // Taken before markCreate so that the start time has a lower bound; the upper bound leaves
        // 1000 units for a slow run.
        long before = RoleCreateSettings.getTime();
        record.markCreate();
        Assert.True(record.isRecording);
        Assert.InRange(record.createStartTime, before, before + 1000);
        Assert.Equal(record.createStartTime, record.latestTime);
    }
}
