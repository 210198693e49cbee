using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>Garment masks combined on the OpenGL device with the sample body's combining material, read back.</summary>
public sealed class BodyMaskerPictureTests : AvatarTest
{
    private readonly BodyMaskerTests.SequenceHost _runner;
    private readonly List<Texture?> _received = new();

    public BodyMaskerPictureTests() : base(graphicsDevice: GLTextures.MarkedDevice())
    {
        InProcessHost.Install();
        Engine.Assets.ResourcesFolder = SampleHead.ResourcesFolder;
        _runner = new Node("Clothes").AddComponent<BodyMaskerTests.SequenceHost>();
    }

    /// <summary>A mask black in the columns from <paramref name="from"/> to <paramref name="to"/> (fractions of the width), white elsewhere.</summary>
    private static Texture2D Columns(int width, int height, float from, float to)
    {
        var mask = new Texture2D(width, height, name: "mask");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width;
                mask.SetPixel(x, y, u >= from && u < to ? Color.Black : Color.White);
            }
        mask.Apply();
        return mask;
    }

    /// <summary>The red channel of the texture's middle row at the columns <paramref name="at"/> (fractions of the width).</summary>
    private float[] MiddleRow(Texture texture, params float[] at)
    {
        var image = GLTextures.Read(Engine, (int)texture.GetNativeTexturePtr());
        return at.Select(u => GLTextures.At(image, u, 0.5f).R).ToArray();
    }

    [SkippableFact]
    public void Two_masks_of_different_sizes_and_a_null_entry_keep_the_darkest_and_a_second_combination_overwrites_the_same_texture()
    {
        var masker = new BodyMasker();
        masker.Init(BodyMaskerTests.CombineMaterial(), 64, 64);
        var left = Columns(32, 16, 0f, 0.5f);
        var right = Columns(8, 8, 0.75f, 1f);

        _runner.StartSequence(masker.Combine([left, null, right], _received.Add));
        Step();
        var first = Assert.Single(_received)!;
        Assert.Equal([0f, 1f, 0f], MiddleRow(first, 0.25f, 0.6f, 0.9f), new ChannelTolerance());

        _runner.StartSequence(masker.Combine([right], _received.Add));
        Step();

        Assert.Equal(2, _received.Count);
        Assert.Same(first, _received[1]);
        Assert.Equal([1f, 1f, 0f], MiddleRow(first, 0.25f, 0.6f, 0.9f), new ChannelTolerance());
    }

    private sealed class ChannelTolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 0.05f;

        public int GetHashCode(float value) => 0;
    }
}
