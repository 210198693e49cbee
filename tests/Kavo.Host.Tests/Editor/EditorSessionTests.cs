/*
 * Drives an EditorSession in process, without the OpenGL device, and reads the outcome from its
 * properties, its front end and the log. Panel edits go through Post and wait until Frames runs
 * them, whereas Start, Load, Save and ApplyFeatures have acted by the time they return, so the
 * tests check those directly. Bad input is expected to show up as a logged E or W line, not as an
 * exception. The last test compares the front end's calls with those of the host scenario.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Host.Editor;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Tests.Editor;

/// <summary>What the editor's panels do to the sample head, through its front end, and what it makes of the files it reads.</summary>
public sealed class EditorSessionTests(SampleContentFixture content) : EditorTest(content), IClassFixture<SampleContentFixture>
{
    /// <summary>
    /// Writes an input file into the test's work folder and returns its path. The name hides
    /// System.IO.File inside this class, which is why the other uses spell out the namespace.
    /// </summary>
    private string File(string name, string text)
    {
        var path = Path.Combine(Work, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_default_description_dresses_the_head_and_fills_the_panels()
    {
        var session = Open(EditorModel.Head);

        session.Start(null);

        Assert.Equal("hair_short", session.PackageOf("hair"));
        // FaceShapes runs parallel to FaceShapeOrder, so a shape's value is found through the
        // index of its name. The eye size is 0.55 in the default description, while the first
        // shape has 0.5.
        Assert.Equal(0.55f, session.FaceShapes[session.FaceShapeOrder.ToList().IndexOf("faceshape_eye_size")]);
        Assert.Equal(0.5f, session.FaceShapes[0]);
        // The panel holds colours as red, green, blue, alpha from 0 to 1, so 30 becomes about
        // 0.118. KavoColor and the stored text put alpha first.
        Assert.Equal(new Vector4(30, 18, 12, 255) / 255f, session.HairRoot);
        Assert.Equal(new Vector2(0.4f, 0.4f), session.SkinPoint);
        Assert.Contains("I editor: the head model with its default description", EditorLines());
        Assert.NotNull(session.FrontEnd.avatarComponent?.Node.GetComponentInChildren<DavEdovavedu>());
    }

    [Fact]
    public void Changes_wait_for_the_next_frame_and_Save_writes_the_description_they_left()
    {
        var session = Open(EditorModel.Head);
        session.Start(null);
        // The test does not create the "saved" folder; Save has to do so.
        var path = Path.Combine(Work, "saved", "head.json");

        session.Post("glasses", () => session.SetPackage("glasses_round"));
        // The second argument is the main colour, stored below as hair_main_color; null is passed
        // for the other one.
        session.Post("hair", () => session.FrontEnd.SetHairColor(null, new KavoColor(255, 200, 40, 10)));
        session.Post("skin", () => session.FrontEnd.SetSkinColorCoordinates(new KavoPoint(0.9f, 0.8f)));
        // Nothing has run yet: the slot is still empty until Frames processes the posted actions.
        Assert.Null(session.PackageOf("glasses"));
        Frames();
        session.Save(path);

        var saved = KavoAvatarInfo.ConstructFromJson(System.IO.File.ReadAllText(path))!;
        // The file must equal the front end's JSON character for character, not just describe the
        // same avatar.
        Assert.Equal(session.FrontEnd.GetAvatarJson(), System.IO.File.ReadAllText(path));
        Assert.Equal("glasses_round", saved.package["glasses"]);
        Assert.Equal("255,200,40,10", saved.property["hair_main_color"]);
        Assert.Equal("0.9,0.8", saved.property["skin_color"]);
        Assert.Contains($"I editor: saved the avatar description to {path}", EditorLines());
    }

    /// <summary>
    /// Only the first row fails to parse as JSON. The others parse but break the format: keys and
    /// values must be of equal length, values must be texts, a key may occur once, and property
    /// must be an object. With two keys and one value, for example, the message gives both counts.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not JSON")]
    [InlineData("""{"modelID":"male","property":{"keys":["a","b"],"values":["1"]}}""", ": property.keys has 2 entries but property.values has 1")]
    [InlineData("""{"modelID":"male","package":{"keys":["hair"]}}""", ": package.keys has 1 entries but package.values has 0")]
    [InlineData("""{"modelID":"male","package":{"keys":["hair"],"values":[3]}}""", ": package.values[0] is a number, not a text")]
    [InlineData("""{"modelID":"male","property":{"keys":["a","a"],"values":["1","2"]}}""", ": property.keys has \"a\" twice")]
    [InlineData("""{"modelID":"male","property":[]}""", ": property is an array, not an object with keys and values")]
    [InlineData("""{"modelID":7}""", ": modelID is a number, not a text")]
    [InlineData("[]", ": a description is a JSON object, not an array")]
    public void A_description_that_would_not_load_whole_is_refused_naming_the_file_and_field_and_the_avatar_stays(string text, string problem)
    {
        var session = Open(EditorModel.Head);
        session.Start(null);
        var avatar = session.FrontEnd;
        var before = avatar.GetAvatarJson();
        var path = File("bad.json", text);

        session.Load(path);

        // The same front end object, and not merely equal JSON, shows that the file was checked
        // before the avatar was touched.
        Assert.Same(avatar, session.FrontEnd);
        Assert.Equal(before, session.FrontEnd.GetAvatarJson());
        // Assert.Single also fails on a second refusal, so one bad file gives one message.
        var refusal = Assert.Single(EditorLines(), l => l.StartsWith("E editor: refused "));
        Assert.StartsWith("E editor: refused " + path, refusal);
        Assert.Contains(problem, refusal);
    }

    [Fact]
    public void A_missing_file_is_refused_and_at_start_leaves_nothing_to_save()
    {
        var session = Open(EditorModel.Head);
        var path = Path.Combine(Work, "missing.json");

        // Starting with an unreadable file does not fall back to the default description, so the
        // Save that follows has nothing to write and must not create the file.
        session.Start(path);
        session.Save(path);

        Assert.Contains(EditorLines(), l => l.StartsWith("E editor: refused " + path + " cannot be read"));
        Assert.Contains("E editor: saving " + path + " failed: there is no avatar description to save", EditorLines());
        Assert.False(System.IO.File.Exists(path));
    }

    [Fact]
    public void A_loaded_description_replaces_the_avatar_and_its_odd_values_are_told()
    {
        var session = Open(EditorModel.Head);
        session.Start(null);
        // Gives the first avatar something the file does not ask for in a usable way, before it is
        // replaced.
        session.Post("glasses", () => session.SetPackage("glasses_round"));
        Frames();
        var first = session.FrontEnd;
        // Three oddities in one file: a model ID other than the head's, a colour with three
        // numbers instead of four, and an unknown package. Each yields a warning, while the valid
        // hair and skin values still apply.
        var path = File("odd.json", """
            {"modelID":"female","property":{"keys":["hair_main_color","skin_color"],"values":["1,2,3","0.2,0.3"]},
             "package":{"keys":["hair","glasses"],"values":["hair_long","no_such_package"]}}
            """);

        session.Load(path);

        Assert.NotSame(first, session.FrontEnd);
        // The old front end is dead after the load, so a reference kept across Load must be
        // fetched again from the session.
        Assert.False(first.IsAlive);
        Assert.Equal("hair_long", session.PackageOf("hair"));
        Assert.Equal(new Vector2(0.2f, 0.3f), session.SkinPoint);
        var lines = EditorLines();
        Assert.Contains($"W editor: {path} describes a \"female\" avatar; it is loaded into the head model (\"male\")", lines);
        Assert.Contains("W editor: the stored colour hair_main_color \"1,2,3\" is not four numbers a,r,g,b", lines);
        Assert.Contains(Log.Tail(), l => l.StartsWith("W ") && l.EndsWith("Set package error, path not found"));
        Assert.Contains($"I editor: loaded the avatar description {path}", lines);
    }

    [Fact]
    public void Analysed_features_of_the_model_gender_apply_and_of_the_other_are_refused()
    {
        var session = Open(EditorModel.Head);
        session.Start(null);
        // One value per face shape, because a list of another length is ignored, as the next test
        // shows.
        var values = string.Join(",", Enumerable.Repeat("0.7", session.FaceShapeOrder.Count));

        // The doubled dollar sign makes only {{values}} an interpolation and leaves the single
        // braces as JSON. Gender 1 is female and the head's model ID is male, so the whole file is
        // refused and the glasses slot stays empty.
        session.ApplyFeatures(File("female.json", $$"""{"gender": 1, "glass": 1, "beard": 12, "hair": 533, "faceShapeFeatures": [{{values}}]}"""));
        Assert.Null(session.PackageOf("glasses"));
        Assert.Contains(Log.Tail(), l => l.StartsWith("E ") && l.EndsWith("aiModelID is:female,modelID:male"));

        // The same numbers with gender 0 are applied: glass 1 gives glasses_round, beard 12
        // beard_full and hair 533 hair_short.
        session.ApplyFeatures(File("male.json", $$"""{"gender": 0, "glass": 1, "beard": 12, "hair": 533, "faceShapeFeatures": [{{values}}]}"""));
        Assert.Equal("glasses_round", session.PackageOf("glasses"));
        Assert.Equal("beard_full", session.PackageOf("beard"));
        Assert.Equal("hair_short", session.PackageOf("hair"));
        Assert.All(session.FaceShapes, v => Assert.Equal(0.7f, v));
    }

    [Fact]
    public void Features_with_another_number_of_face_shapes_keep_the_face_and_say_so()
    {
        var session = Open(EditorModel.Head);
        session.Start(null);
        var path = File("short.json", """{"gender": 0, "glass": 0, "faceShapeFeatures": [0.9, 0.9]}""");

        session.ApplyFeatures(path);

        // Two values do not fit the order, so not even the first shape takes its 0.9. The rest of
        // the file still applies, which is why the log has both a warning and the "applied" line.
        Assert.Equal(0.5f, session.FaceShapes[0]);
        Assert.Contains($"W editor: {path} has 2 face-shape values and the face-shape order {session.FaceShapeOrder.Count}: they are ignored", EditorLines());
        Assert.Contains(EditorLines(), l => l.StartsWith($"I editor: applied the analysed features of {path} (gender 0, glasses 0"));
    }

    [Fact]
    public void The_animation_panel_plays_a_state_of_the_body_and_switching_off_returns_it_to_Idle()
    {
        var session = Open(EditorModel.Male);
        session.Start(null);
        var animation = session.FrontEnd.avatarComponent!.Node.GetComponent<BodyAnimationCustom>()!;

        session.Post("on", () => session.FrontEnd.EnableAnimation(true));
        session.Post("wave", () => session.FrontEnd.PlayAnimation("Wave"));
        // Runs both posted actions and lets the animator reach the state before its name is read.
        Frames(3);
        Assert.True(animation.PlayAnimator!.Enabled);
        Assert.Equal("Wave", animation.PlayAnimator.CurrentStateName);

        session.Post("off", () => session.FrontEnd.EnableAnimation(false));
        // Switching off is not immediate: the body goes back to Idle over the following frames,
        // and only then are the state and the disabled animator checked.
        Frames(4);
        Assert.Equal("Idle", animation.CurrentAnimation);
        Assert.False(animation.PlayAnimator.Enabled);
    }

    [Fact]
    public void Packages_are_listed_by_slot_and_garments_only_for_the_bodies()
    {
        var packages = Path.Combine(Content.Directory, "packages");

        var head = PackageCatalog.Scan(packages, garments: false);
        var body = PackageCatalog.Scan(packages, garments: true);

        // The slots come in a fixed order, not an alphabetical one, whereas the packages within a
        // slot are sorted by name.
        Assert.Equal(["hair", "glasses", "beard", "makeup"], head.Slots.Take(4));
        Assert.Equal(["hair_long", "hair_short"], head.PackagesIn("hair"));
        Assert.DoesNotContain("top", head.Slots);
        Assert.Equal(["cloth_tanktop", "cloth_tanktop_female", "cloth_top", "cloth_top_female"], body.PackagesIn("top"));
        Assert.Empty(head.Problems);
    }

    /// <summary>An avatar component that only records what reaches it.</summary>
    private sealed class RecordingAvatar : KavoAvatarComponent
    {
        /// <summary>
        /// Calls are kept in order of arrival as plain text, in the same form the test builds from
        /// the scenario's steps, so one comparison covers kind, key, value and order.
        /// </summary>
        public List<string> Calls { get; } = new();

        public override void SetProperty(string key, string value) => Calls.Add($"property {key} {value}");

        public override void SetPackage(string? packagePath) => Calls.Add($"package {packagePath}");
    }

    [Fact]
    public void The_edited_body_scenario_makes_the_calls_the_front_end_makes_of_the_saved_description()
    {
        var config = FrontendConfiguration.Load(Content.Directory, EditorModel.Male);
        // The recorder has to be on the node before Attach, which is given that node and sends its
        // calls to the component there.
        var avatar = new Node("Recording").AddComponent<RecordingAvatar>();
        var frontEnd = KavoAvatarFrontEnd.Attach(avatar.Node, EditorModel.Male.ModelID, config);

        frontEnd.SetAvatarJson(System.IO.File.ReadAllText(EditedAvatarOnHostTests.Description));

        // Turns property and package calls into the recorder's text form; other calls become null
        // and OfType drops them. Changing the saved description therefore requires the same
        // change, in the same order, in the scenario.
        var calls = EditedAvatarOnHostTests.HostScenario(Content.Directory).Steps.OfType<CallStep>().Select(s => s.Call switch
        {
            PropertyCall p => $"property {p.Key} {p.Value}",
            PackageCall p => $"package {p.Path}",
            _ => null,
        }).OfType<string>();
        // The configuration's paths begin at the content directory, joined by the front end as they are.
        Assert.Equal(avatar.Calls.Select(c => c.Replace(Content.Directory + Path.DirectorySeparatorChar, Content.Directory + "/")), calls);
    }
}
