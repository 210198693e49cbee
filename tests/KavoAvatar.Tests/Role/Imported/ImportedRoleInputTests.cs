/*
 * Feeds unfit model files and forbidden paths to the role loader and checks that each refusal
 * gives no role and an error that names the file. The theories take their cases from static tables
 * of functions, which run inside the test because they write files or need its folders. A refused
 * file is then replaced by a valid one at the same path, to show that the failure was not
 * remembered. Usable but flawed models must enter, and their warnings are read from the host's log
 * lines and from the engine messages gathered by the constructor.
 */
using System.Text.Json.Nodes;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Imported;

/// <summary>Model files that are not fit to be roles, and model paths that lead where they may not: each refused with an
/// error naming the file and why, or entered with a warning where the model is usable; nothing half-built is kept.</summary>
public sealed class ImportedRoleInputTests : ImportedRoleTest
{
    /// <summary>
    /// The start of an image with no picture data behind it. The static-model test appends four
    /// stray bytes, and the engine leaves that texture out with a warning.
    /// </summary>
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private readonly List<string> _engineWarnings = new();

    /// <summary>
    /// The test framework builds a new instance for each case, so the list starts empty and the
    /// handler is in place before a model is loaded. Engine warnings come through this event, not
    /// through the host log that Lines reads.
    /// </summary>
    public ImportedRoleInputTests()
    {
        Debug.LogMessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Warning) _engineWarnings.Add(condition);
        };
    }

    /// <summary>
    /// Each row holds a label for failure messages, a function that builds the bytes, the role
    /// suffix put after the path, and a piece of the expected reason. An empty suffix leaves the
    /// role kind unnamed; "/body" asks for a body, so those files fail on their skeleton although
    /// they are readable glTF.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string, string> RefusedFiles => new()
    {
        { "not glTF", () => "just some text, renamed"u8.ToArray(), "", "not a valid glTF 2.0 file" },
        { "a truncated GLB", () => File.ReadAllBytes(VrmFile)[..100_000], "", "not a valid glTF 2.0 file" },
        { "a required extension it does not read", () => ModelFileFactory.Patched(File.ReadAllBytes(VrmFile), json =>
            {
                // glTF wants a required extension to be listed as used too. Adding it to both
                // lists keeps the file well formed, so that missing support is the only ground for
                // refusal.
                json["extensionsUsed"]!.AsArray().Add("EXT_meshopt_compression");
                json["extensionsRequired"] = new JsonArray("EXT_meshopt_compression");
            }), "", "the model requires the glTF extension 'EXT_meshopt_compression', which is not supported" },
        { "primitives with different morph-target counts", () => ModelFileFactory.Patched(ModelFileFactory.Morphs(),
            json => json["meshes"]![0]!["primitives"]![1]!["targets"]!.AsArray().RemoveAt(1)), "", "MorphTargets.Count: 1 must be equal to 2" },
        { "no skeleton for a body", () => ModelFileFactory.Static(Png), "/body", "cannot be a body role: the body model 'model' has no humanoid Animator" },
        { "a skeleton without legs for a body", () => ModelFileFactory.Patched(File.ReadAllBytes(VrmFile), json =>
            {
                var bones = json["extensions"]!["VRM"]!["humanoid"]!["humanBones"]!.AsArray();
                // ToList takes a copy first, because removing from the array while enumerating it
                // would throw. The two name parts match upper leg, lower leg and foot on both
                // sides: the six bones in the expected message.
                foreach (var leg in bones.Where(b => ((string)b!["bone"]!).Contains("Leg") || ((string)b!["bone"]!).Contains("Foot")).ToList()) bones.Remove(leg);
            }), "/body", "lacks the humanoid bones LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_file_unfit_for_its_role_is_refused_with_its_name_and_reason_and_is_not_kept(string kind, Func<byte[]> content, string role, string reason)
    {
        var file = Path.Combine(Avatars, "model.vrm");
        File.WriteAllBytes(file, content());

        // A refusal shows as a null role here; the reason is found only in the logged creation
        // error.
        Assert.Null(EnterFile(1, file + role));

        var error = CreationError();
        Assert.Contains("no model at \"" + file + role + "\": model file '" + file + "': ", error);
        Assert.True(error.Contains(reason, StringComparison.Ordinal), kind + ": " + error);
        // Nothing was cached: the same path, mended, loads.
        File.Copy(VrmFile, file, overwrite: true);
        // Uses the same path and suffix under a new role id. The valid VRM file serves for both
        // suffixes, as it can be a head or a body.
        Assert.NotNull(EnterFile(2, file + role));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        var file = Path.Combine(Avatars, "huge.vrm");
        // 200 MB, sparse: the limit is checked against the length before a byte is read.
        using (var stream = new FileStream(file, FileMode.Create)) stream.SetLength(200L * 1000 * 1000);

        Assert.Null(EnterFile(1, file));

        // The file holds nothing but zeros and would fail as glTF as well, so getting the size
        // message shows that the limit was checked first.
        Assert.Contains("holds 200000000 bytes, more than the limit of " + ModelFiles.MAX_BYTES, CreationError());
    }

    [Fact]
    public void A_static_model_with_a_broken_texture_and_misnamed_morphs_enters_as_a_head_role_with_warnings()
    {
        var statue = Path.Combine(Avatars, "statue.glb");
        File.WriteAllBytes(statue, ModelFileFactory.Static([.. Png, 1, 2, 3, 4]));
        var face = Path.Combine(Avatars, "face.glb");
        // Takes one of the two morph names away, which gives the mismatch of 1 against 2 in the
        // warning below.
        File.WriteAllBytes(face, ModelFileFactory.Patched(ModelFileFactory.Morphs(), json => json["meshes"]![0]!["extras"]!["targetNames"]!.AsArray().RemoveAt(1)));

        var role = Assert.IsType<DavEdovavedu>(EnterFile(1, statue));
        Assert.NotNull(EnterFile(2, face));

        // With no head bone there is nothing to turn, so the component for it is not added, and
        // the role remains a plain head role.
        Assert.Null(role.Node.GetComponent<HumanoidHeadTurn>());
        Assert.Contains(Lines(ImportedRoleTemplate.TAG, HostLevel.Warn), l => l == "'statue' has no head bone (no humanoid bones): it enters as a static model whose head does not turn");
        Assert.Contains(_engineWarnings, l => l.StartsWith(statue + ": texture ", StringComparison.Ordinal) && l.EndsWith("; left out", StringComparison.Ordinal));
        Assert.Contains(_engineWarnings, l => l.StartsWith(face + ": mesh 'Face' names 1 morph targets in extras 'targetNames' but has 2", StringComparison.Ordinal));
        // Without a head bone the camera frames the whole model as a head.
        var camera = role.captureCamera!.Node;
        Assert.Equal(role.Node.GetComponent<HeadBoneFraming>()!.face.Y, camera.LocalPosition.Y, 2);
    }

    /// <summary>
    /// The functions take the test instance because the folders belong to it and this table is
    /// static. Path.Combine does not resolve "..", so the second path still begins with the allowed
    /// folder as text, and the third is a link that lies inside it. A check on the path's beginning
    /// alone would let both through.
    /// </summary>
    public static TheoryData<string, Func<ImportedRoleInputTests, string>> RefusedPaths => new()
    {
        { "a folder that is not allowed", t => t.Outside() },
        { "a way out of the allowed folder", t => Path.Combine(t.Avatars, "..", Path.GetFileName(Path.GetDirectoryName(t.Outside()))!, "avatar.vrm") },
        { "a link out of the allowed folder", t => t.LinkToOutside() },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_model_path_that_leads_outside_the_allowed_folders_is_refused_unread(string kind, Func<ImportedRoleInputTests, string> path)
    {
        // Creates the target as well: a valid VRM file, so that its location is the only reason to
        // refuse it.
        var file = path(this);

        Assert.Null(EnterFile(1, file));

        // The error quotes the path as it was given, with its ".." or link name, not the place it
        // leads to.
        Assert.True(CreationError().Contains("model file '" + file + "' lies outside the folders model files may be loaded from (", StringComparison.Ordinal), kind);
    }

    [Fact]
    public void A_model_path_names_the_role_kind_after_the_file_and_refuses_another()
    {
        var file = CopyVrm();

        // The last path segment is read as the role kind. The same file then enters as two
        // different components, so the kind comes from the path and not from the file.
        Assert.Null(EnterFile(1, file + "/feet"));
        Assert.Contains("ends in 'feet'; a model file's role is 'head' or 'body'", CreationError());
        Assert.IsType<DavEdovavedu>(EnterFile(2, file + "/head"));
        Assert.IsType<BodyComponent>(EnterFile(3, file + "/body"));
    }

    /// <summary>
    /// Puts a valid model into a folder of its own that is not among the allowed ones. Repeated
    /// calls overwrite the copy and return the same path.
    /// </summary>
    private string Outside()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Bundles.Folder, "outside")).FullName;
        var file = Path.Combine(folder, "avatar.vrm");
        File.Copy(VrmFile, file, overwrite: true);
        return file;
    }

    /// <summary>
    /// The link lies in the allowed folder and only its target is outside, so it is refused only if
    /// links are followed before the folder is checked.
    /// </summary>
    private string LinkToOutside()
    {
        var link = Path.Combine(Avatars, "link.vrm");
        File.CreateSymbolicLink(link, Outside());
        return link;
    }
}
