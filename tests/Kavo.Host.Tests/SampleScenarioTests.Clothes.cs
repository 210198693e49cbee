using StbImageSharp;

namespace Kavo.Host.Tests;

public sealed partial class SampleScenarioTests
{
    private const int ClothesWidth = 240, ClothesHeight = 320;

    /// <summary>What one captured frame of the clothes scenario shows: pixels of the top's red, of the tank top's yellow,
    /// and of the shoes' black and of skin in the lowest eighth of the frame (the feet, in the whole-body view).</summary>
    private static (int Top, int TankTop, int Shoes, int Feet) Garments(string png)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((ClothesWidth, ClothesHeight), (image.Width, image.Height));
        int top = 0, tank = 0, shoes = 0, feet = 0;
        for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
        {
            int i = (y * image.Width + x) * 4;
            float r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            if (image.Data[i + 3] < 128) continue;
            if (r > 40 && g < 0.55f * r && b < 0.55f * r) top++;
            else if (r > 60 && g > 0.7f * r && b < 0.6f * g) tank++;
            else if (y > image.Height * 7 / 8 && r < 50 && g < 50 && b < 50) shoes++;
            else if (y > image.Height * 7 / 8 && r > 120 && r > b + 30) feet++;
        }
        return (top, tank, shoes, feet);
    }

    [SkippableFact]
    public void Every_captured_frame_of_the_clothes_scenario_shows_one_top_and_the_feet_dressed_or_bare()
    {
        string captures = Path.Combine(_work, "captures");
        var lines = Run("clothes.json", "--frames", "55", "--capture-dir", captures, "--capture-every", "1");
        (int Top, int TankTop, int Shoes, int Feet) Frame(int n) => Garments(Path.Combine(captures, $"role-8-{n}.png"));

        // The tank top comes at frame 20 and shows from the next frame on; the top comes back at frame 30.
        for (int n = 5; n < 40; n++)
        {
            var shows = Frame(n);
            Assert.True((shows.Top > 2000) != (shows.TankTop > 2000), $"frame {n}: {shows.Top} pixels of the top, {shows.TankTop} of the tank top");
            Assert.Equal(n is > 20 and <= 30, shows.TankTop > 2000);
        }
        // In the whole-body view the shoes go at frame 45 and come back at frame 50: the feet show either way, never a hole.
        for (int n = 42; n < 55; n++)
        {
            var shows = Frame(n);
            bool shod = shows.Shoes > 40;
            Assert.True(shod || shows.Feet > 40, $"frame {n}: neither shoes ({shows.Shoes}) nor feet ({shows.Feet})");
            Assert.Equal(n is <= 45 or > 50, shod);
        }
        Assert.Single(lines, l => l.StartsWith("BodyClothCustom]] Wear cloth ") && l.EndsWith("TankTop.glb use low speed path"));
        Assert.DoesNotContain(lines, l => l.StartsWith("E "));
    }
}
