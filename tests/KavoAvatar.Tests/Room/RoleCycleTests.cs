using Kavo.Engine;
using Kavo.Engine.OpenGL;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

/// <summary>Role enter and role exit of the head avatar again and again, rendered on the OpenGL device: nothing may pile up.</summary>
public sealed class RoleCycleTests(SampleContentTests.Sample content) : RoomTest(GLTextures.Device()), IClassFixture<SampleContentTests.Sample>
{
    // A thousand cycles hold as well but take over a minute; a hundred show any leak as plainly.
    private const int Cycles = 100;

    // The head role itself builds more per enter (camera from its template, idle expression): fewer cycles show a leak as well.
    private const int HeadRoleCycles = 50;

    // Managed memory may move by a few allocations' worth between two collections; one leaked head is tens of MB.
    private const long MemorySlack = 8 << 20;

    private int NodeCount() => Engine.Scene.RootNodes.Sum(CountBelow);

    private static int CountBelow(Node node) => 1 + node.Children.Sum(CountBelow);

    private (int Nodes, int Meshes, int GpuResources, long Memory) Counts() =>
        (NodeCount(), Mesh.LiveCount, ((GLGraphicsDevice)Engine.Graphics.Device).ResourceCount, GC.GetTotalMemory(forceFullCollection: true));

    /// <summary>One role enter, rendered and reported in its frame, and one role exit.</summary>
    private void Cycle(string model)
    {
        Enter(1, model);
        HostCalls(t => t.RoleExit(1, 0));
    }

    [SkippableFact]
    public void Entering_and_leaving_the_head_avatar_again_and_again_returns_every_count_to_its_value() =>
        AssertCyclesLeaveNothing(TestRoleHead.ModelIn(content.Root), Cycles);

    [SkippableFact]
    public void Entering_and_leaving_the_head_avatar_with_its_own_head_role_returns_every_count_to_its_value()
    {
        // The head role builds its camera from the templates of the built-in resource folder and runs its idle expression.
        Engine.Assets.ResourcesFolder = Path.Combine(content.Root, Kavo.Content.ContentGenerator.ResourceFolder);
        AssertCyclesLeaveNothing(Path.Combine(content.Root, "avatars", "head", "kavo_head.bundle", "Head.glb"), HeadRoleCycles);
    }

    private void AssertCyclesLeaveNothing(string model, int cycles)
    {
        Cycle(model);
        var first = Counts();
        int textures = Host.Textures.Length;
        Assert.True(textures > 0, "the role was rendered and reported");

        for (int i = 1; i < cycles; i++) Cycle(model);

        var last = Counts();
        Assert.Equal((first.Nodes, first.Meshes, first.GpuResources), (last.Nodes, last.Meshes, last.GpuResources));
        Assert.True(last.Memory - first.Memory < MemorySlack, $"managed memory grew from {first.Memory} to {last.Memory} bytes");
        Assert.Equal(textures * cycles, Host.Textures.Length);
        Assert.Empty(Room.getCurrentRoles());
        Assert.Equal(5, LayerUtils.allocLayerID());
    }
}
