/*
 * Runs mask combinations as sequences on a small behaviour and checks the texture handed back, the
 * material's slots and the log lines. A combination does nothing until it is started on the
 * runner, and its result arrives through a callback that adds to a shared list, so tests step a
 * frame before reading it. One to four masks are combined into the output texture; other counts
 * give the white input texture.
 */
using System.Collections;
using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>The mask combiner with the sample body's combining material and built-in white texture, on the null device.</summary>
public sealed class BodyMaskerTests : AvatarTest
{
    private readonly InProcessHost _host;
    private readonly SequenceHost _runner;
    private readonly List<Texture?> _received = new();

    public BodyMaskerTests()
    {
        _host = InProcessHost.Install();
        Engine.Assets.ResourcesFolder = SampleHead.ResourcesFolder;
        _runner = new Node("Clothes").AddComponent<SequenceHost>();
    }

    /// <summary>The combining material of the sample body.</summary>
    internal static Material CombineMaterial()
    {
        var bundle = AssetBundle.LoadFromFile(Path.Combine(SampleHead.Root, "avatars/body/kavo_body_male.bundle"))
            ?? throw new InvalidOperationException("the sample body bundle does not open");
        return bundle.LoadAsset<Material>("CombineMask.mat") ?? throw new InvalidOperationException("CombineMask.mat does not load");
    }

    private static BodyMasker Masker(Material? material)
    {
        var masker = new BodyMasker();
        masker.Init(material, 64, 64);
        return masker;
    }

    /// <summary>Runs one combination to the end of the frame, the way the clothes behaviour runs it.</summary>
    private void Combine(BodyMasker masker, params Texture?[]? masks)
    {
        // Called with no masks this passes an empty array, while a null array is passed on as
        // null, so both cases reach the combiner.
        _runner.StartSequence(masker.Combine(masks, _received.Add));
        Step();
    }

    private List<Texture?> Received => _received;

    private string[] Lines(HostLevel level) => _host.Messages(BodyMasker.TAG, level);

    private static Texture2D Mask(string name) => new(8, 8, name: name);

    /// <summary>
    /// Five is one more than the four mask slots of the material, and is treated like no masks
    /// rather than cut down to four.
    /// </summary>
    public static TheoryData<int?> NotCombined => new() { null, 0, 5 };

    [Theory]
    [MemberData(nameof(NotCombined))]
    public void No_masks_an_empty_array_and_five_masks_all_give_the_white_texture(int? count)
    {
        var masker = Masker(CombineMaterial());
        var masks = count is null ? null : Enumerable.Range(0, count.Value).Select(i => (Texture?)Mask("m" + i)).ToArray();

        Combine(masker, masks);

        var white = Assert.Single(Received);
        Assert.NotNull(white);
        Assert.Same(masker.inputTexture, white);
        Assert.Equal("white", white.Name);
        // The same line is logged for five masks as for none, so it does not prove that the array
        // was empty.
        Assert.Contains("textures is empty", Lines(HostLevel.Debug));
    }

    [Fact]
    public void Two_masks_fill_the_first_two_slots_clear_the_others_and_come_back_combined_after_the_end_of_the_frame()
    {
        var masker = Masker(CombineMaterial());
        // Three masks come first to fill the third slot. The second combination has two, so that
        // slot is null below just because it was cleared.
        Combine(masker, Mask("a"), Mask("b"), Mask("c"));
        var a = Mask("a");
        var b = Mask("b");

        _runner.StartSequence(masker.Combine([a, b], _received.Add));
        // The one entry is from the first combination: starting a sequence must not call back
        // before the frame has ended.
        Assert.Single(Received);
        Step();

        var material = masker.combineMaterial!;
        Assert.Equal([a, b, null, null], Enumerable.Range(1, 4).Select(i => material.GetTexture("_MaskTex" + i)));
        Assert.Equal(2, Received.Count);
        Assert.Same(masker.outputTexture, Received[1]);
        // Both results are one texture object, so whoever keeps an earlier result holds the
        // texture that the next combination writes to.
        Assert.Same(Received[0], Received[1]);
        Assert.Equal((64, 64, 0), (masker.outputTexture!.Width, masker.outputTexture.Height, masker.outputTexture.Depth));
        Assert.Equal(["BodyMasker init CombineMask (Material)", "do combaineMaterial count 3", "do combaineMaterial count 2"], Lines(HostLevel.Debug));
    }

    [Fact]
    public void Without_a_combining_material_masks_are_an_error_and_never_called_back_while_no_mask_still_gives_white()
    {
        var masker = Masker(null);

        // Without a material the callback is skipped altogether, so a caller waiting for it gets
        // no null and no white texture, just the logged errors.
        Combine(masker, Mask("a"), Mask("b"));
        Assert.Empty(Received);
        // The white texture does not depend on the material, so this call still answers, and its
        // texture is the single one received.
        Combine(masker);

        Assert.Same(masker.inputTexture, Assert.Single(Received));
        Assert.NotNull(masker.inputTexture);
        Assert.Null(masker.outputTexture);
        Assert.Equal(["combaineMaterial not found!!!", "combaineMaterial 'URP/Human/CombineMask' not create!!!"], Lines(HostLevel.Error));
        Assert.Equal("BodyMasker init null", Lines(HostLevel.Debug)[0]);
    }

    /// <summary>A behaviour that only runs sequences.</summary>
    internal sealed class SequenceHost : Behaviour
    {
    }
}
