/*
 * Drives the avatar front end through its public operations and checks what reaches the role, the
 * recording property behaviour and the host log. Except where the role is left out on purpose, a
 * test begins with FrontEnd(), which builds the model node, fills Role and Properties and clears
 * the log; before that call both properties are null. Most tests then load a description with
 * SetAvatarJson, because the setters store values only once there is one. Properties.Received
 * shows what was applied to the avatar and the getters show what was stored, and the two can
 * differ. Expected paths are built from the folder held by Files.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Frontend;

public sealed class KavoAvatarBehaviourTests : FrontendTest
{
    /// <summary>
    /// The separator at the end belongs to the expected text, because the configuration manager
    /// joins base path and file name without adding one.
    /// </summary>
    private string Root => Files.Folder + Path.DirectorySeparatorChar;

    [Fact]
    public void Creation_finds_the_role_below_and_initialises_it_with_the_configured_template()
    {
        // Attaching is enough to initialise the role, so InitPaths is already filled when this
        // returns.
        var frontEnd = FrontEnd();

        Assert.Same(Role, frontEnd.avatarComponent);
        Assert.Equal([Root + "male.bundle/Model.glb"], Role.InitPaths);
        // The role sits on the very node passed to Attach, so this shows that the front end lives
        // on the parent of the model and not on the model itself.
        Assert.Equal(frontEnd.Node, Role.Node.Parent);
    }

    [Fact]
    public void Without_a_model_ID_the_role_is_initialised_without_a_template()
    {
        FrontEnd(modelID: "");

        // The role is still initialised exactly once, with an empty path, rather than skipped.
        Assert.Equal([""], Role.InitPaths);
    }

    [Fact]
    public void Without_an_avatar_component_the_description_is_refused_and_nothing_else_happens()
    {
        // Attached by hand because FrontEnd() would add a role. The log is not cleared here, so
        // the single error expected below also covers the attaching itself.
        var frontEnd = KavoAvatarFrontEnd.Attach(new Node("Empty"), "male", new KavoAvatarConfigMgr(Files.Config()));

        frontEnd.SetAvatarJson("");
        frontEnd.SetPackage("glasses");
        frontEnd.SetHairColor(new KavoColor(255, 1, 2, 3), null);

        Assert.Equal(["_avatarComp is null"], Lines(level: HostLevel.Error));
        Assert.False(frontEnd.SetExpression(new KavoExpression()));
        Assert.Equal("", frontEnd.GetAvatarJson());
    }

    [Fact]
    public void Head_angles_are_clamped_to_30_degrees_and_the_coefficients_pass_as_they_are()
    {
        var frontEnd = FrontEnd();
        // One angle above the range, one below and one inside: 45 becomes 30, -50 becomes -30 and
        // 10 stays.
        var expression = new KavoExpression { angleX = 45, angleY = -50, angleZ = 10 };
        expression.expressions[BlendShapeDefine.EXPRESSION_NUM - 1] = 0.7f;

        Assert.True(frontEnd.SetExpression(expression));
        Assert.True(frontEnd.ResetExpression());

        var (values, x, y, z) = Role.Frames[0];
        // Same instead of Equal: the role receives the caller's own array, not a copy, so a later
        // change to the expression would show in the recorded frame too.
        Assert.Same(expression.expressions, values);
        Assert.Equal((30f, -30f, 10f), (x, y, z));
        // A reset is itself a frame, with 52 zero coefficients and zero angles, and not the
        // absence of one.
        Assert.Equal(new float[52], Role.Frames[1].Values);
        Assert.Equal((0f, 0f, 0f), (Role.Frames[1].X, Role.Frames[1].Y, Role.Frames[1].Z));
    }

    [Fact]
    public void A_description_applies_the_body_shape_then_its_packages_then_its_properties_under_their_keys()
    {
        var frontEnd = FrontEnd();
        // Keys and values pair by position. The pairs cover a key that passes unchanged
        // (faceshape_eye_size), IDs that are translated (skin becomes set_skin), an empty key, an
        // empty property value and a slot without a package (beard). The last three must leave no
        // trace in the calls received.
        const string json = """
            {"modelID":"male",
             "property":{"keys":["faceshape_eye_size","skin","hair_root","hair_main","","empty"],"values":["0.55","0.25,0.5","255,1,2,3","255,4,5,6","x",""]},
             "package":{"keys":["hair","glasses","beard"],"values":["hair_short","glasses",""]}}
            """;

        frontEnd.SetAvatarJson(json);

        // The whole list is compared, so the order is checked as well. A package shows up through
        // its entries and not its ID: hair_short arrives as hair_mesh=short.
        Assert.Equal(["shapeplugin_sex=" + Root + "male.bundle/BodyShape.txt", "hair_mesh=short", "glasses_mesh=round",
            "faceshape_eye_size=0.55", "set_skin=0.25,0.5", "set_hair_root=255,1,2,3", "set_hair_main=255,4,5,6"], Properties.Received);
        Assert.Equal(["bodyShapePath" + Root + "male.bundle/BodyShape.txt",
            "SetPackage.Value:hair_short,packagePath:" + Root + "packages/hair_short",
            "SetPackage.Value:glasses,packagePath:" + Root + "packages/glasses",
            "SetProperty Key:faceshape_eye_size,Value0.55", "SetProperty Key:set_skin,Value0.25,0.5",
            "SetProperty Key:set_hair_root,Value255,1,2,3", "SetProperty Key:set_hair_main,Value255,4,5,6"], Lines());
        // Reading back uses the ID of the description, skin, and not the translated key set_skin.
        Assert.Equal("0.25,0.5", frontEnd.GetAvatarProperty("skin"));
        // The literal is parsed and written again, so its line breaks and spaces do not matter to
        // the comparison.
        Assert.Equal(KavoAvatarInfo.ConstructFromJson(json)!.ToJson(), frontEnd.GetAvatarJson());
    }

    [Fact]
    public void An_empty_description_loads_the_model_default()
    {
        Files.Write("default_male.json", """{"modelID":"male","property":{"keys":["faceshape_eye_size"],"values":["0.7"]}}""");
        var frontEnd = FrontEnd();

        frontEnd.SetAvatarJson("");

        // The body shape is received first, so the value from the default file is the last entry.
        Assert.Equal("faceshape_eye_size=0.7", Properties.Received[^1]);
        Assert.Equal("0.7", frontEnd.GetAvatarProperty("faceshape_eye_size"));
    }

    [Fact]
    public void Before_a_description_the_setters_change_the_avatar_but_store_nothing()
    {
        var frontEnd = FrontEnd();

        frontEnd.SetFaceShape("faceshape_eye_size", 0.55f);
        frontEnd.SetPackage("glasses");
        // The null main colour is skipped, which is why only set_hair_root is received.
        frontEnd.SetHairColor(new KavoColor(255, 10, 20, 30), null);

        Assert.Equal(["faceshape_eye_size=0.55", "glasses_mesh=round", "set_hair_root=255,10,20,30"], Properties.Received);
        // Nothing stored reads differently by getter: an empty text, an empty collection for the
        // hair and null for the skin point and a single property.
        Assert.Equal("", frontEnd.GetAvatarJson());
        Assert.Empty(frontEnd.GetHairColor());
        Assert.Null(frontEnd.GetSkinColorCoordinates());
        Assert.Null(frontEnd.GetAvatarProperty("faceshape_eye_size"));
    }

    [Fact]
    public void Colours_and_the_skin_point_are_set_under_their_keys_and_stored_under_their_IDs()
    {
        var frontEnd = FrontEnd();
        // The default description adds only the body shape to Received, hence the Skip(1) below.
        frontEnd.SetAvatarJson("");

        frontEnd.SetHairColor(new KavoColor(255, 10, 20, 30), new KavoColor(128, 40, 50, 60));
        frontEnd.SetSkinColorCoordinates(new KavoPoint(0.25f, 0.75f));
        // A null point neither reaches the avatar nor erases the point stored just before.
        frontEnd.SetSkinColorCoordinates(null);

        Assert.Equal(["set_hair_root=255,10,20,30", "set_hair_main=128,40,50,60", "set_skin=0.25,0.75"], Properties.Received.Skip(1));
        Assert.Equal("255,10,20,30", frontEnd.GetAvatarProperty(FrontendFolder.HairRootId));
        Assert.Equal([new KavoColor(255, 10, 20, 30), new KavoColor(128, 40, 50, 60)], frontEnd.GetHairColor());
        Assert.Equal(new KavoPoint(0.25f, 0.75f), frontEnd.GetSkinColorCoordinates());
        Assert.Equal(["SetHairColor rootColorValue:255,10,20,30", "SetHairColor mainColorValue:128,40,50,60",
            "SetSkinColorCoordinates skinColorValue:0.25,0.75"], Lines().Where(l => l.StartsWith("SetHair") || l.StartsWith("SetSkin")));
    }

    [Fact]
    public void Stored_colours_that_are_no_colours_read_back_as_none_in_their_place()
    {
        var frontEnd = FrontEnd();
        frontEnd.SetAvatarJson("""{"modelID":"male","property":{"keys":["hair_root","hair_main"],"values":["1,2,3","255,4,5,6"]}}""");

        // The first text has three numbers where a stored colour has four. Null holds its place,
        // so index 0 still means the root colour and index 1 the main one.
        Assert.Equal([null, new KavoColor(255, 4, 5, 6)], frontEnd.GetHairColor());
    }

    [Fact]
    public void A_package_records_one_slot_per_kind_of_its_entries()
    {
        var frontEnd = FrontEnd();
        frontEnd.SetAvatarJson("");

        // The hair slot first holds hair_two, then outfit fills both top and bottom, and finally
        // hair_short replaces hair_two while the slot keeps its first position.
        frontEnd.SetPackage("hair_two");
        frontEnd.SetPackage("outfit");
        frontEnd.SetPackage("hair_short");

        var slots = frontEnd.avatarInfo!.package;
        Assert.Equal(["hair", "top", "bottom"], slots.Keys);
        Assert.Equal(["hair_short", "outfit", "outfit"], slots.Values);
        Assert.Contains("SetPackage packagePath:" + Root + "packages/hair_two", Lines());
    }

    [Fact]
    public void A_package_that_does_not_exist_records_nothing_and_is_logged()
    {
        var frontEnd = FrontEnd();
        frontEnd.SetAvatarJson("");

        frontEnd.SetPackage("no_such_package");
        frontEnd.SetPackage("");

        Assert.Empty(frontEnd.avatarInfo!.package);
        // Two failing calls, but only one warning under this tag.
        Assert.Equal(["Set package error, path not found"], Lines(BaseRoleComponent.TAG, HostLevel.Warn));
        Assert.Contains(Lines(ATPackageProvider.TAG, HostLevel.Warn), l => l.EndsWith("packages/no_such_package/package.json"));
    }

    [Fact]
    public void A_package_whose_description_is_no_JSON_records_nothing_with_a_warning()
    {
        // Here the package file exists and only its content is unusable, unlike a package whose
        // path is not found.
        Files.Write("packages/broken/package.json", "{ not json");
        var frontEnd = FrontEnd();
        frontEnd.SetAvatarJson("");

        frontEnd.SetPackage("broken");

        Assert.Empty(frontEnd.avatarInfo!.package);
        Assert.Contains(Lines(level: HostLevel.Warn), l => l.StartsWith("SetPackage records nothing: the description of " + Root + "packages/broken"));
    }

    [Fact]
    public void Face_shapes_and_animations_become_properties()
    {
        var frontEnd = FrontEnd();
        frontEnd.SetAvatarJson("");

        frontEnd.SetFaceShape("faceshape_jaw_y", 0.1f);
        frontEnd.PlayAnimation("Wave");
        frontEnd.EnableAnimation(true);
        frontEnd.EnableAnimation(false);

        Assert.Equal(["faceshape_jaw_y=0.1", "play=Wave", "enable=true", "enable=false"], Properties.Received.Skip(1));
        Assert.Equal("0.1", frontEnd.GetAvatarProperty("faceshape_jaw_y"));
        // EnableAnimation logs under the PlayAnimation prefix too, so this filter catches three
        // lines for one played and two enabling calls.
        Assert.Equal(["PlayAnimation playKey:play", "PlayAnimation enableKey:enable", "PlayAnimation enableKey:enable"],
            Lines().Where(l => l.StartsWith("PlayAnimation")));
    }

    [Fact]
    public void Once_the_avatar_is_destroyed_the_operations_do_nothing()
    {
        var frontEnd = FrontEnd();
        frontEnd.SetAvatarJson("");
        EngineObject.DestroyImmediate(Role.Node);
        // Emptied after the destruction, so the list can only hold what the calls below send.
        Properties.Received.Clear();

        frontEnd.SetFaceShape("faceshape_jaw_y", 0.1f);
        frontEnd.SetPackage("glasses");
        frontEnd.PlayAnimation("Wave");
        frontEnd.SetSkinColorCoordinates(new KavoPoint(0, 0));
        frontEnd.SetAvatarJson("");

        Assert.False(frontEnd.SetExpression(new KavoExpression()));
        Assert.Empty(Properties.Received);
        // A description was loaded, so with a living avatar SetFaceShape would have stored 0.1
        // here.
        Assert.Null(frontEnd.GetAvatarProperty("faceshape_jaw_y"));
    }
}
