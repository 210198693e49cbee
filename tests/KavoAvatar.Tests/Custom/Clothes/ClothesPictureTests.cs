using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Role.Body;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom.Clothes;

/// <summary>The male body role dressed by garment packages from the host, rendered on the OpenGL device and read back
/// through the texture names the host received: garments follow the posed arm, the masks hide the skin beneath them,
/// and a replacement never shows a frame with both garments or with neither.</summary>
/// <remarks>Pictures go to TestResults/clothes (upright) for a look.</remarks>
public sealed class ClothesPictureTests() : BodyRoleTest(GLTextures.MarkedDevice())
{
    private const RoleID Id = 8;
    private const int Width = 180, Height = 240;

    private static string PackagePath(string id) => Path.Combine(SampleHead.Root, "packages", id);

    private BodyComponent EnterDressedBody(params string[] packages)
    {
        PictureLight.Add();
        var role = EnterBody(Id, Male, Width, Height);
        foreach (var package in packages) HostCalls(t => t.ApplyPackage(Id, PackagePath(package)));
        return role;
    }

    /// <summary>The frame rendered in the next frame, upright, saved under <paramref name="name"/>.</summary>
    private byte[] Picture(string name)
    {
        Step();
        return Saved(name);
    }

    private byte[] Saved(string name)
    {
        var picture = ExportedPicture.Last(Engine, Host, Id, Width, Height);
        picture.Save("clothes", name);
        return picture.Rgba;
    }

    /// <summary>What a pixel shows: the top's red, the tank top's yellow, something else, or nothing (transparent).</summary>
    private enum Shows { Nothing, Top, TankTop, Other }

    private static Shows At(byte[] picture, int x, int y)
    {
        int i = (y * Width + x) * 4;
        float r = picture[i], g = picture[i + 1], b = picture[i + 2], a = picture[i + 3];
        if (a < 128) return Shows.Nothing;
        if (r > 40 && g < 0.55f * r && b < 0.55f * r) return Shows.Top;
        if (r > 60 && g > 0.7f * r && b < 0.6f * g) return Shows.TankTop;
        return Shows.Other;
    }

    /// <summary>How many pixels of the picture show <paramref name="what"/>, within rows <paramref name="fromRow"/> to <paramref name="toRow"/>.</summary>
    private static int Count(byte[] picture, Shows what, int fromRow = 0, int toRow = Height)
    {
        int count = 0;
        for (int y = fromRow; y < toRow; y++)
            for (int x = 0; x < Width; x++)
                if (At(picture, x, y) == what) count++;
        return count;
    }

    /// <summary>Rows of the chest and belly in the half-body view, between the shoulders and the bottom of the frame.</summary>
    private const int ChestFrom = 140, ChestTo = 230;

    /// <summary>The middle of the chest and belly, which the body covers whatever it wears (the underwear starts below).</summary>
    private const int MiddleTop = 150, MiddleBottom = 215, MiddleLeft = 65, MiddleRight = Width - 65;

    /// <summary>How many pixels of the middle of the chest show <paramref name="what"/>.</summary>
    private static int Middle(byte[] picture, Shows what)
    {
        int count = 0;
        for (int y = MiddleTop; y < MiddleBottom; y++)
            for (int x = MiddleLeft; x < MiddleRight; x++)
                if (At(picture, x, y) == what) count++;
        return count;
    }

    /// <summary>See-through pixels in the middle of the chest.</summary>
    private static int Holes(byte[] picture) => Middle(picture, Shows.Nothing);

    [SkippableFact]
    public void A_worn_top_rises_with_the_arm_when_a_landmark_record_raises_it()
    {
        EnterDressedBody("cloth_top");
        Pose(Id, new BodyPose(), frames: 5);
        var rest = Picture("top-arms-down");
        Pose(Id, new BodyPose().RightArmUp(), frames: 8);
        var raised = Picture("top-right-arm-up");

        // The user's right arm is the avatar's left, on the right of the frame: its sleeve goes up past the shoulder.
        int RightAboveShoulders(byte[] picture) => Enumerable.Range(0, 110).Sum(y => Enumerable.Range(Width / 2, Width / 2).Count(x => At(picture, x, y) == Shows.Top));
        Assert.True(RightAboveShoulders(rest) < 20, $"{RightAboveShoulders(rest)} top pixels above the shoulders at rest");
        Assert.True(RightAboveShoulders(raised) > 150, $"only {RightAboveShoulders(raised)} top pixels above the shoulders with the arm raised");
        Assert.Empty(Lines(BodyClothCustom.TAG, HostLevel.Error));
    }

    [SkippableFact]
    public void The_combined_mask_hides_the_skin_under_the_top_and_nothing_else()
    {
        EnterDressedBody();
        var bare = Picture("bare");
        HostCalls(t => t.ApplyPackage(Id, PackagePath("cloth_top")));
        HostCalls(t => t.ApplyPackage(Id, PackagePath("cloth_bottom")));
        var dressed = Picture("top-and-bottom");
        // The garment's own meshes switched off: what the skin shows beneath them.
        Body(Id).Node.Find(KavoClothManager.CLOTH_ROOT_RIG)!.SetActive(false);
        var beneath = Picture("top-and-bottom-skin-beneath");

        int middle = (MiddleBottom - MiddleTop) * (MiddleRight - MiddleLeft);
        Assert.Equal(middle, Middle(bare, Shows.Other));
        Assert.Equal(middle, Middle(dressed, Shows.Top));
        Assert.True(Holes(dressed) <= Holes(bare), $"{Holes(dressed)} see-through pixels on the dressed chest, {Holes(bare)} on the bare one");
        Assert.True(Holes(beneath) > middle * 0.95, $"{middle - Holes(beneath)} pixels of skin left under the top");
        // The head is no garment's: the mask leaves it alone.
        Assert.Equal(Count(bare, Shows.Other, 0, 100), Count(beneath, Shows.Other, 0, 100), new CountTolerance(30));
    }

    public static TheoryData<string, string> Replacements => new()
    {
        { "cloth_top", "cloth_tanktop" },
        { "cloth_tanktop", "cloth_top" },
    };

    [SkippableTheory]
    [MemberData(nameof(Replacements))]
    public void Every_frame_of_a_replacement_shows_exactly_one_of_the_two_garments_and_no_hole(string first, string second)
    {
        EnterDressedBody(first);
        Step();
        var frames = new List<(Shows Garment, int Holes)>();
        void Capture(string name)
        {
            var picture = Saved(name);
            int top = Count(picture, Shows.Top, ChestFrom, ChestTo), tank = Count(picture, Shows.TankTop, ChestFrom, ChestTo);
            Assert.True((top > 1000) != (tank > 1000), $"{name}: {top} pixels of the top and {tank} of the tank top");
            frames.Add((top > 1000 ? Shows.Top : Shows.TankTop, Holes(picture)));
        }
        Capture($"replace-{first}-0");

        // The package arrives in the next frame; every frame from then on is captured.
        HostCalls(t => t.ApplyPackage(Id, PackagePath(second)));
        Capture($"replace-{first}-1");
        for (int frame = 2; frame < 5; frame++)
        {
            Step();
            Capture($"replace-{first}-{frame}");
        }

        var (from, to) = first == "cloth_top" ? (Shows.Top, Shows.TankTop) : (Shows.TankTop, Shows.Top);
        Assert.Equal([from, from, to, to, to], frames.Select(f => f.Garment));
        Assert.All(frames, f => Assert.Equal(0, f.Holes));
    }

    private sealed class CountTolerance(int tolerance) : IEqualityComparer<int>
    {
        public bool Equals(int x, int y) => Math.Abs(x - y) <= tolerance;

        public int GetHashCode(int value) => 0;
    }

    [SkippableFact]
    public void Frames_of_the_dressed_body_show_the_garments()
    {
        EnterDressedBody("cloth_top", "cloth_bottom", "cloth_shoes");
        var half = Picture("dressed-half");
        HostCalls(t => t.InvokeCommand(Id, DavEdovavedu.CMD_SET_VIEWPORT, "0"));
        var whole = Picture("dressed-whole");
        HostCalls(t => t.ApplyPackage(Id, PackagePath("cloth_tanktop")));
        var tank = Picture("dressed-tanktop");
        Assert.True(Count(half, Shows.Top) > 1000, $"{Count(half, Shows.Top)} top pixels");
        Assert.True(Count(tank, Shows.TankTop) > 100, $"{Count(tank, Shows.TankTop)} tank top pixels");
        Assert.True(Count(whole, Shows.Top) > 100);
    }
}
