/*
 * Feeds OrbitInput hand-made mouse frames and checks which drags and wheel steps reach an
 * OrbitView. OrbitInput keeps state between frames, so where a drag began decides whether its
 * later moves count.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Host.Editor;

namespace Kavo.Host.Tests.Editor;

public sealed class OrbitInputTests
{
    /// <summary>
    /// Spans x 400 to 1200 and y 10 to 610, so x 600 is inside and x 300 or 100 lies to its left.
    /// </summary>
    private static readonly (float X, float Y, float Width, float Height) Area = (400, 10, 800, 600);

    private static bool Frame(OrbitInput orbit, OrbitView view, InputState input, Vector2 mouse, bool held, float wheel = 0, bool panels = false)
    {
        input.BeginFrame();
        input.SetMousePosition(mouse);
        input.SetMouseButton(0, held);
        if (wheel != 0) input.AddScroll(new Vector2(0, wheel));
        return orbit.Apply(input, view, Area, panels);
    }

    [Fact]
    public void A_drag_that_starts_on_the_view_turns_it_and_goes_on_over_the_panels()
    {
        var (orbit, view, input) = (new OrbitInput(), new OrbitView(Vector3.Zero, 1f, 0.5f, 3f), new InputState());

        Frame(orbit, view, input, new(600, 300), held: true);
        Assert.True(Frame(orbit, view, input, new(650, 300), held: true));
        Frame(orbit, view, input, new(300, 300), held: true, panels: true);
        Frame(orbit, view, input, new(300, 300), held: false);

        // The moves are +50 and then -350 pixels, the second one outside the area and over the
        // panels, and both count.
        Assert.Equal(-300 * OrbitView.DegreesPerPixel, view.Yaw, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_the_panels_and_the_wheel_outside_the_view_leave_it()
    {
        var (orbit, view, input) = (new OrbitInput(), new OrbitView(Vector3.Zero, 1f, 0.5f, 3f), new InputState());

        Frame(orbit, view, input, new(600, 300), held: true, panels: true);
        Assert.False(Frame(orbit, view, input, new(700, 400), held: true));
        Assert.False(Frame(orbit, view, input, new(100, 300), held: false, wheel: 2));
        Assert.True(Frame(orbit, view, input, new(600, 300), held: false, wheel: 1));

        // Only the last wheel step counts: 1 * 0.9 = 0.9.
        Assert.Equal((0f, 0f, 0.9f), (view.Yaw, view.Pitch, view.Distance));
    }
}
