using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>The sample head role as the user's mirror image, in its exported frames: a sided coefficient is the user's side,
/// so "_L" moves the left half of the picture (the avatar's right), as the body's arms and the face-only placement mirror
/// the user; a head turn follows suit; and the head framing keeps the whole head in the frame at the ends of natural motion.</summary>
/// <remarks>Host head angles are those of the mirrored camera image the README gives for trackers: angleY &lt; 0 is the user
/// turning to their left (the tracker's mirror-image avatar turning to its own right), angleZ &gt; 0 the user tilting their
/// head towards their left shoulder. The pictures are written to TestResults/mirror for a look.</remarks>
public sealed class HeadRoleMirrorTests() : HeadRoleTest(GLTextures.Device())
{
    private const RoleID Id = 9;

    /// <summary>The shape of a role's tile in the demo's grid.</summary>
    private const int Width = 180, Height = 320;

    private ExportedPicture Show(string name, float[] frame, float angleX = 0, float angleY = 0, float angleZ = 0, int frames = 2)
    {
        for (int i = 0; i < frames; i++) Expression(Id, frame, angleX, angleY, angleZ);
        var picture = ExportedPicture.Read(Engine, Host.Textures.Last(t => t.RoleId == Id).TextureId);
        picture.Save("mirror", name);
        return picture;
    }

    /// <summary>The role on live frames of a neutral face, the blend after initialisation over.</summary>
    private ExportedPicture EnterNeutral()
    {
        EnterLitSampleHead(Id, Width, Height);
        return Show("neutral", new float[52], frames: 20);
    }

    /// <summary>Changed pixels in the left and the right half of the picture.</summary>
    private static (int Left, int Right) ChangedHalves(ExportedPicture a, ExportedPicture b)
    {
        int left = 0, right = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            if (!a.Differs(b, x, y, threshold: 12)) continue;
            if (x < a.Width / 2) left++;
            else right++;
        }
        return (left, right);
    }

    /// <summary>How far, in pixels, what changed from <paramref name="from"/> to <paramref name="to"/> lies to the right of
    /// where it was: the shift within [-8, 8] that best lays <paramref name="from"/> onto <paramref name="to"/> at the pixels
    /// that changed (in the top <paramref name="upper"/> part of the rows that did).</summary>
    private static int Shift(ExportedPicture from, ExportedPicture to, float upper = 1)
    {
        var changed = new List<(int X, int Y)>();
        for (int y = 0; y < from.Height; y++)
        for (int x = 8; x < from.Width - 8; x++)
            if (from.Differs(to, x, y, threshold: 12)) changed.Add((x, y));
        Assert.True(changed.Count > 0, "nothing changed");
        int top = changed[0].Y, bottom = top + (int)((changed[^1].Y - top) * upper);
        changed.RemoveAll(p => p.Y > bottom);
        int best = 0;
        long bestCost = long.MaxValue;
        for (int shift = -8; shift <= 8; shift++)
        {
            long cost = 0;
            foreach (var (x, y) in changed)
            {
                int i = (y * from.Width + x) * 4, j = (y * from.Width + x - shift) * 4;
                for (int c = 0; c < 3; c++) cost += Math.Abs(to.Rgba[i + c] - from.Rgba[j + c]);
            }
            if (cost < bestCost) (best, bestCost) = (shift, cost);
        }
        return best;
    }

    [SkippableFact]
    public void Every_sided_coefficient_moves_the_half_of_the_picture_of_the_users_side()
    {
        var neutral = EnterNeutral();
        var wrong = new List<string>();
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++)
        {
            string name = BlendShapeDefine.EXPRESSION_NAMES[k];
            bool left = name.EndsWith("_L", StringComparison.Ordinal);
            if (!left && !name.EndsWith("_R", StringComparison.Ordinal)) continue;
            var moved = Show(name, TestFaces.Frame((name, 1f)));
            var (l, r) = ChangedHalves(neutral, moved);
            var (same, other) = left ? (l, r) : (r, l);
            if (same < 20 || same < 3 * other) wrong.Add($"{name}: {l} pixels changed on the left, {r} on the right");
        }
        Show("neutral-again", new float[52]);

        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [SkippableTheory]
    [InlineData("jawLeft", -1)]
    [InlineData("jawRight", 1)]
    [InlineData("mouthLeft", -1)]
    [InlineData("mouthRight", 1)]
    [InlineData("eyeLookOut_L", -1)]
    [InlineData("eyeLookIn_L", 1)]
    [InlineData("eyeLookIn_R", -1)]
    [InlineData("eyeLookOut_R", 1)]
    public void A_sideways_coefficient_moves_towards_the_side_of_the_picture_the_user_moved_to(string coefficient, int direction)
    {
        var neutral = EnterNeutral();

        int shift = Shift(neutral, Show(coefficient, TestFaces.Frame((coefficient, 1f))));

        Assert.True(Math.Sign(shift) == direction, $"{coefficient} moves by {shift} pixels");
    }

    [SkippableFact]
    public void The_head_turns_and_tilts_towards_the_side_of_the_picture_the_user_turns_to()
    {
        var neutral = EnterNeutral();

        var turnedLeft = Show("user-turns-left", new float[52], angleY: -30, frames: 30);
        var tiltedLeft = Show("user-tilts-left", new float[52], angleZ: 20, frames: 30);

        Assert.True(Shift(neutral, turnedLeft) < 0, $"turned by {Shift(neutral, turnedLeft)} pixels");
        // The crown moves furthest when the head tilts.
        Assert.True(Shift(neutral, tiltedLeft, upper: 0.25f) < 0, $"the top of the head moved by {Shift(neutral, tiltedLeft, upper: 0.25f)} pixels");
    }

    [SkippableTheory]
    [InlineData(0, 30, 0)]
    [InlineData(0, -30, 0)]
    [InlineData(20, 0, 0)]
    [InlineData(-20, 0, 0)]
    [InlineData(0, 0, 20)]
    [InlineData(0, 0, -20)]
    [InlineData(-20, 30, 20)]
    public void At_the_ends_of_natural_head_motion_the_whole_head_stays_in_the_frame(float angleX, float angleY, float angleZ)
    {
        var neutral = EnterNeutral();
        var background = neutral.Rgba.AsSpan(0, 4).ToArray();

        var moved = Show($"head-{angleX}-{angleY}-{angleZ}", new float[52], angleX, angleY, angleZ, frames: 40);

        // Left, right and top edges show the background; the bottom shows the shoulders.
        var touching = new List<string>();
        for (int y = 0; y < moved.Height * 3 / 4; y++)
        foreach (int x in new[] { 0, moved.Width - 1 })
            if (!IsBackground(moved, x, y, background)) touching.Add($"({x}, {y})");
        for (int x = 0; x < moved.Width; x++)
            if (!IsBackground(moved, x, 0, background)) touching.Add($"({x}, 0)");
        Assert.True(touching.Count == 0, "the head reaches the frame's edge at " + string.Join(", ", touching.Take(8)));
    }

    private static bool IsBackground(ExportedPicture picture, int x, int y, byte[] background)
    {
        int i = (y * picture.Width + x) * 4;
        return Math.Abs(picture.Rgba[i] - background[0]) + Math.Abs(picture.Rgba[i + 1] - background[1]) + Math.Abs(picture.Rgba[i + 2] - background[2]) < 12;
    }
}
