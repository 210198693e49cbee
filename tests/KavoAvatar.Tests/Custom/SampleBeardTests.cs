using Kavo.Engine;
using KavoAvatar.Tests.Resources;

namespace KavoAvatar.Tests.Custom;

/// <summary>The fur of every sample avatar: only the male body grows its own, the beard package gives every avatar one in the
/// package's colours.</summary>
public sealed class SampleBeardTests(SampleContentTests.Sample sample) : SampleAvatarTest(sample)
{
    [Theory]
    [InlineData("head", false)]
    [InlineData("male", true)]
    [InlineData("female", false)]
    [InlineData("face", false)]
    public void The_beard_package_gives_every_avatar_fur_in_its_colours(string avatar, bool ownBeard)
    {
        var model = Place(avatar);
        var beard = model.GetComponent<BeardController>()!;
        Assert.Equal(ownBeard, beard.shell is not null);

        Apply(model, "beard_full");

        Assert.Equal(8, beard.LayerCount);
        Assert.Same(Named(model, "KAVO_Shape"), beard.shell!.Parent);
        Assert.All(beard.layerMaterials, m =>
        {
            Assert.Equal(Color.FromBytes(74, 50, 33), m.GetColor("_Color"));
            Assert.Equal("beard_noise", m.GetTexture("_FurNoise")?.Name);
            Assert.Equal("fur_mask", m.GetTexture("_FurMask")?.Name);
        });
    }
}
