/*
 * Checks how a renderer owns the material instances it hands out: assigning the edited array back
 * keeps the instance still in it and destroys the one left out.
 */
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Rendering;

public sealed class RendererMaterialTests : EngineFixture
{
    [Fact]
    public void Writing_back_the_instances_with_one_slot_replaced_keeps_the_others_and_destroys_the_replaced_one()
    {
        var lit = Shader.Find(BuiltinShaders.LitName)!;
        var renderer = new Node("mesh").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterials = [new Material(lit, "Face"), new Material(lit, "Eye")];
        var instances = renderer.Materials;
        // Held separately because the array no longer leads to this instance once its slot is
        // overwritten.
        var replaced = instances[1]!;
        var replacement = new Material(lit, "Glow");

        instances[1] = replacement;
        renderer.Materials = instances;

        Assert.True(instances[0]!.IsAlive);
        Assert.False(replaced.IsAlive);
        Assert.Equal([instances[0], replacement], renderer.Materials);
    }
}
