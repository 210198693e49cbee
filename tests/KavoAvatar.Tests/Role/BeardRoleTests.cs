/*
 * Drives the beard of the sample head from the host side: the role is entered, then packages,
 * properties and commands are sent through HostCalls, and the controller on the role's node is
 * examined. EnterBearded is the common start for tests that need fur; the first test takes the
 * same steps itself to see the state before the package arrives. The beard is judged by its shell
 * node, its layer materials and its enabled state.
 */
using System.Text.Json.Nodes;
using Kavo.Engine;
using KavoAvatar.Tests.Face;

namespace KavoAvatar.Tests.Role;

/// <summary>The sample head as a head role with its beard: the beard package and "script" properties from the host, and the
/// beard switched with the role's camera.</summary>
public sealed class BeardRoleTests : HeadRoleTest
{
    private const RoleID Id = 4;

    /// <summary>
    /// The property key is itself a JSON text whose type and id pick the controller; the value sent
    /// with it is a second JSON object holding the settings.
    /// </summary>
    private static readonly string BeardKey = new JsonObject { ["type"] = "script", ["id"] = BeardController.SCRIPT_NAME }.ToJsonString();

    private BeardController EnterBearded()
    {
        Enter(Id, SampleHead.ModelPath);
        HostCalls(t => t.ApplyPackage(Id, Path.Combine(SampleHead.Root, "packages", "beard_full")));
        return Head(Id).Node.GetComponent<BeardController>()!;
    }

    [Fact]
    public void The_head_grows_no_beard_of_its_own_and_the_beard_package_gives_it_fur_in_the_packages_colours()
    {
        Enter(Id, SampleHead.ModelPath);
        var beard = Head(Id).Node.GetComponent<BeardController>()!;
        // The controller is there as soon as the head has entered, but it has no shell until a
        // package or property supplies the fur.
        Assert.Null(beard.shell);

        HostCalls(t => t.ApplyPackage(Id, Path.Combine(SampleHead.Root, "packages", "beard_full")));

        Assert.Equal(8, beard.LayerCount);
        Assert.Equal("beard_noise", beard.FurNoise?.Name);
        var face = SampleHead.Part(Head(Id).Node, SampleHead.FaceNode);
        Assert.Same(face, beard.shell!.Parent);
        // The role's own mesh copy, made after the shell, is what the shell draws the vertices of.
        var source = face.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(source, beard.shell.GetComponent<SkinnedMeshRenderer>()!.VertexSource);
        Assert.Contains(source.SharedMesh, Head(Id).SharedMeshCopies);
        // What the face carries besides its renderer (binder, skin attachment) works on the face alone.
        var copied = beard.shell.GetComponents<Behaviour>().Where(b => b is not Renderer).ToArray();
        // Assert.All passes on an empty list, so this first proves that components were copied
        // along with the face.
        Assert.Contains(copied, b => b is SkinAttachment);
        Assert.All(copied, b => Assert.False(b.Enabled));
        Assert.All(beard.layerMaterials, m =>
        {
            Assert.Equal(Color.FromBytes(74, 50, 33), m.GetColor("_Color"));
            Assert.Equal(Color.FromBytes(36, 24, 16), m.GetColor("_RootColor"));
            Assert.Equal(Color.FromBytes(110, 80, 56), m.GetColor("_RimColor"));
            Assert.Same(beard.FurNoise, m.GetTexture("_FurNoise"));
        });
        Assert.Equal(Head(Id).Node.Layer, beard.shell.Layer);
    }

    [Fact]
    public void A_script_property_with_noise_null_takes_the_fur_off_and_a_three_part_colour_fails_the_call_only()
    {
        var beard = EnterBearded();
        var shell = beard.shell!;

        HostCalls(t => t.PropertyChange(Id, BeardKey, """{"FurColor": "255,1,2"}"""));
        // The bad colour ends in one error line in the host's log, and the shell from before the
        // call stays in place.
        var error = Assert.Single(Lines("", Support.HostLevel.Error));
        Assert.Contains("script colour: a colour needs four numbers (alpha, red, green, blue), got 3", error);
        Assert.Same(shell, beard.shell);

        // The noise is given as the text "null", not as a JSON null, and that text is what removes
        // the fur.
        HostCalls(t => t.PropertyChange(Id, BeardKey, """{"FurNoise": "null"}"""));
        Assert.Equal((0, null, null), (beard.LayerCount, beard.shell, beard.FurNoise));
        // The shell node itself must be destroyed, not merely dropped by the controller.
        Assert.False(shell.IsAlive);
    }

    [Fact]
    public void The_beard_works_only_while_the_roles_camera_renders()
    {
        var beard = EnterBearded();
        var role = Head(Id);
        // The idle expression is input too: without it the role falls silent.
        HostCalls(t =>
        {
            t.InvokeCommand(Id, "enableDefaultExpression", "false");
            t.InvokeCommand(Id, BaseRoleComponent.CMD_ENABLE_CAMERA_OPTIMIZE, "true");
        });
        // With the idle expression off, steps without input let the role fall silent, and the
        // camera optimisation then switches its camera off.
        for (int i = 0; i < 4; i++) Step(1);

        Assert.False(role.captureCamera!.Enabled);
        Assert.False(beard.Enabled);

        // A frame of 52 zeros still counts as input and wakes the camera, and the beard with it.
        Expression(Id, new float[52]);
        Step();
        Assert.True(role.captureCamera.Enabled);
        Assert.True(beard.Enabled);

        HostCalls(t => t.InvokeCommand(Id, BaseRoleComponent.CMD_ENABLE_CAMERA_OPTIMIZE, "off"));
        Assert.True(beard.Enabled);
    }
}
