/*
 * Checks where an OrbitView puts a camera node and how dragging and zooming change it. Each test
 * builds a view around a target at distance 1, with limits 0.5 and 3.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Host.Editor;

namespace Kavo.Host.Tests.Editor;

public sealed class OrbitViewTests : IDisposable
{
    private readonly Kavo.Engine.Engine _engine = Kavo.Engine.Engine.Create(new EngineOptions(ConsoleLogMinimum: null));

    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Fact]
    public void At_first_the_camera_is_in_front_of_the_avatar_and_looks_back_at_the_target()
    {
        var view = new OrbitView(new Vector3(0, 1.6f, 0), 1f, 0.5f, 3f);
        var camera = new Node("camera");

        view.Place(camera);

        Near(new Vector3(0, 1.6f, 1f), camera.Position);
        // The camera looks along its own +Z, so from z = 1 that axis has to point to -Z to meet
        // the target.
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, camera.Rotation));
        // Turned half a turn about the view, as a role's camera is.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, camera.Rotation));
    }

    [Fact]
    public void Dragging_turns_around_the_target_at_the_same_distance_and_the_pitch_stops_short_of_the_poles()
    {
        var view = new OrbitView(new Vector3(0, 1.6f, 0), 1f, 0.5f, 3f);
        var camera = new Node("camera");

        // The horizontal part comes to 90 degrees of yaw; the vertical part is far too long on
        // purpose, so the pitch has to stop at MaxPitch.
        view.Orbit(new Vector2(90f / OrbitView.DegreesPerPixel, -1000f));
        view.Place(camera);

        Assert.Equal(OrbitView.MaxPitch, view.Pitch);
        Assert.Equal(1f, Vector3.Distance(view.Target, camera.Position), 4);
        Near(Vector3.Normalize(view.Target - camera.Position), Vector3.Transform(Vector3.UnitZ, camera.Rotation));
    }

    /// <summary>
    /// One step forward multiplies the distance by 0.9 and one step back divides by it, while 100
    /// steps run into the limits 0.5 and 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f)]
    [InlineData(-1f, 1f / 0.9f)]
    [InlineData(100f, 0.5f)]
    [InlineData(-100f, 3f)]
    public void The_wheel_zooms_by_a_share_of_the_distance_within_its_limits(float steps, float distance)
    {
        var view = new OrbitView(Vector3.Zero, 1f, 0.5f, 3f);

        view.Zoom(steps);

        Assert.Equal(distance, view.Distance, 4);
    }
}
