using System.Numerics;
using System.Runtime.InteropServices;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>The sample face avatar rendered on the OpenGL device: in the frames the host receives, turned upright, the
/// avatar follows the face points of the records, mirrored.</summary>
/// <remarks>The pictures are written to TestResults/face (upright) for a look.</remarks>
public sealed class FaceOnlyPictureTests() : FaceOnlyRoleTest(GLTextures.MarkedDevice())
{
    private const RoleID Id = 9;
    private const int Width = 180, Height = 320;

    /// <summary>The upright frame the host received after a record with <paramref name="points"/>: where the avatar covers
    /// the picture (pixels away from the camera's background) and the middle of that area, in fractions of the width.</summary>
    private (int Covered, float MiddleX) Frame(string name, Vector2[] points, float angleY = 0)
    {
        for (int i = 0; i < 3; i++) FaceRecord(Id, Record(points, 0, angleY, 0));
        var image = GLTextures.Read(Engine, Host.Textures.Last(t => t.RoleId == Id).TextureId);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        var upright = image.Rgba;
        MemoryMarshal.Cast<byte, uint>(upright.AsSpan()).Reverse();
        Save(name, upright);

        var background = GLTextures.At((Width, Height, upright), 0.02f, 0.02f);
        int covered = 0;
        double sumX = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                float difference = MathF.Abs(upright[i] / 255f - background.R) + MathF.Abs(upright[i + 1] / 255f - background.G) + MathF.Abs(upright[i + 2] / 255f - background.B);
                if (difference < 0.15f) continue;
                covered++;
                sumX += x;
            }
        }
        return (covered, covered == 0 ? float.NaN : (float)(sumX / covered / Width));
    }

    private static void Save(string name, byte[] rgba)
    {
        var folder = Path.Combine(TestResults(), "face");
        Directory.CreateDirectory(folder);
        ScreenCapture.WritePng(Path.Combine(folder, name + ".png"), Width, Height, rgba);
    }

    private static string TestResults()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return Path.Combine(dir.FullName, "TestResults");
        return Path.Combine(Directory.GetCurrentDirectory(), "TestResults");
    }

    private static Vector2[] Moved(Vector2[] points, Vector2 by, float scale = 1f)
    {
        var middle = new Vector2(points.Average(p => p.X), points.Average(p => p.Y));
        return points.Select(p => middle + (p - middle) * scale + by).ToArray();
    }

    [SkippableFact]
    public void The_avatar_moves_against_the_face_points_sideways_grows_as_they_spread_and_turns_with_the_face()
    {
        PictureLight.Add();
        var role = EnterFace(Id, width: Width, height: Height);
        // The face a little farther than the avatar stands at first, in the middle of the picture.
        var middle = Moved(SeenFacePoints(role), Vector2.Zero, 0.8f);

        var centre = Frame("centre", middle);
        var left = Frame("face-left", Moved(middle, new Vector2(-0.12f, 0)));
        var right = Frame("face-right", Moved(middle, new Vector2(0.12f, 0)));
        var near = Frame("face-near", Moved(middle, Vector2.Zero, 1.3f));
        var turned = Frame("face-turned", middle, angleY: 30);

        Assert.InRange(centre.MiddleX, 0.45f, 0.55f);
        Assert.True(left.MiddleX > centre.MiddleX + 0.08f, $"face left: the avatar's middle went from {centre.MiddleX} to {left.MiddleX}");
        Assert.True(right.MiddleX < centre.MiddleX - 0.08f, $"face right: the avatar's middle went from {centre.MiddleX} to {right.MiddleX}");
        Assert.True(near.Covered > centre.Covered * 1.4f, $"face nearer: {centre.Covered} -> {near.Covered} pixels");
        Assert.True(Math.Abs(turned.MiddleX - centre.MiddleX) > 0.005f, $"turned: the middle stayed at {turned.MiddleX}");
    }
}
