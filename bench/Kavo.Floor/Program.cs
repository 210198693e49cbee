using System.Diagnostics;
using System.Globalization;

namespace Kavo.Floor;

/// <summary>kavo-floor: what the application draws for a scenario, drawn by a minimal GL program, timed.</summary>
/// <remarks>
/// <c>kavo-floor [--scenario FILE] [--content DIR] [--capture-frame N] [--frames N] [--draws]</c> (--draws lists every
/// recorded draw with its triangles). The scenario is played in the
/// application's engine up to the capture frame, whose shadow map and camera passes are recorded; then the recorded
/// frame is drawn by <see cref="FloorRenderer"/> for the frames asked (after 30 not counted), and the line
/// <c>floor: ... frames N  p50 X ms  p99 Y ms  fps Z  cpu W ms</c> gives the time between frame starts as the application's
/// exit line does, and the process's CPU time per frame.
/// </remarks>
internal static class Program
{
    private const int WarmUpFrames = 30;

    private static int Main(string[] args)
    {
        string scenario = "scenarios/four-avatars.json";
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        int captureFrame = 150, frames = 600;
        bool listDraws = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--scenario": scenario = Value(); break;
                case "--content": content = Value(); break;
                case "--capture-frame": captureFrame = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--draws": listDraws = true; break;
                default:
                    Console.Error.WriteLine($"kavo-floor: unknown argument '{args[i]}'");
                    return 2;
            }
        }
        var scene = SceneCapture.Run(scenario, content, captureFrame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor: {scene.Cameras.Count} cameras, {scene.Cameras.Sum(c => c.Draws.Count)} draws, {scene.Triangles:N0} triangles (shadow map {scene.Shadows?.Triangles ?? 0:N0})"));
        foreach (var camera in scene.Cameras)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {camera.Name}: {camera.Width} x {camera.Height}, {camera.Draws.Count} draws, {camera.Draws.Sum(d => d.Mesh.Indices.Length / 3):N0} triangles"));
            if (listDraws)
                foreach (var draw in camera.Draws) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {draw.Name}: {draw.Mesh.Indices.Length / 3:N0}"));
        }
        if (listDraws && scene.Shadows is { } shadows)
            foreach (var tile in shadows.Tiles)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  shadow tile at ({tile.X}, {tile.Y}), {tile.Size} texels:"));
                foreach (var caster in tile.Casters) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {caster.Name}: {caster.Mesh.Indices.Length / 3:N0}"));
            }

        using var floor = new FloorRenderer(scene);
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        var process = Process.GetCurrentProcess();
        TimeSpan cpuStart = default;
        for (int f = 0; f <= frames + WarmUpFrames; f++)
        {
            if (f == WarmUpFrames)
            {
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            if (f > WarmUpFrames) times[f - WarmUpFrames - 1] = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            floor.Frame();
        }
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
        Array.Sort(times);
        double p50 = times[frames / 2], p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor: frames {frames}  p50 {p50:0.0} ms  p99 {p99:0.0} ms  fps {1000.0 * frames / times.Sum():0.0}  cpu {cpu:0.0} ms"));
        return 0;
    }
}
