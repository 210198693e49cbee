using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Rendering;

/// <summary>Viewport points and rays of a camera against values worked out by hand.</summary>
public sealed class CameraViewportTests : EngineFixture
{
    private const float Tolerance = 1e-4f;

    /// <summary>A camera rendering into a texture of the given size; a 90° field of view makes tan(fov / 2) = 1.</summary>
    private static Camera Camera(int width, int height, Vector3 position = default, Quaternion? rotation = null, bool orthographic = false)
    {
        var node = new Node("Camera") { Position = position, Rotation = rotation ?? Quaternion.Identity };
        var camera = node.AddComponent<Camera>();
        camera.fieldOfView = 90f;
        camera.nearClipPlane = 0.5f;
        camera.orthographic = orthographic;
        camera.orthographicSize = 3f;
        camera.targetTexture = new RenderTexture(width, height, 16, name: "target");
        return camera;
    }

    // Perspective, 200 × 100 target: at depth d the picture spans x ±2d, y ±d.
    public static TheoryData<float, float, float, float, float, float> PerspectiveTable => new()
    {
        { 0.5f, 0.5f, 3f, 0f, 0f, 3f },
        { 1f, 1f, 2f, 4f, 2f, 2f },
        { 0f, 0.5f, 1f, -2f, 0f, 1f },
        { 0.25f, 0f, 0.2f, -0.2f, -0.2f, 0.2f },
        // Outside the picture the plane goes on.
        { 1.5f, -0.5f, 1f, 4f, -2f, 1f },
    };

    [Theory]
    [MemberData(nameof(PerspectiveTable))]
    public void A_perspective_camera_maps_viewport_points_onto_the_plane_at_their_depth(float x, float y, float depth, float wx, float wy, float wz)
    {
        var camera = Camera(200, 100);

        AssertNear(new Vector3(wx, wy, wz), camera.ViewportToWorldPoint(new Vector3(x, y, depth)));
        AssertNear(new Vector3(x, y, depth), camera.WorldToViewportPoint(new Vector3(wx, wy, wz)));
    }

    [Fact]
    public void The_camera_node_places_and_turns_the_points_and_the_picture_keeps_its_right_on_the_cameras_right()
    {
        // Looking back along -Z from (1, 2, 3): the camera's right is world -X.
        var camera = Camera(200, 100, new Vector3(1, 2, 3), Quat.Euler(0, 180, 0));

        AssertNear(new Vector3(-3, 2, 1), camera.ViewportToWorldPoint(new Vector3(1, 0.5f, 2)));
        AssertNear(new Vector3(1, 4, 1), camera.ViewportToWorldPoint(new Vector3(0.5f, 1, 2)));
        AssertNear(new Vector3(0, 0.5f, 2), camera.WorldToViewportPoint(new Vector3(5, 2, 1)));
    }

    [Fact]
    public void An_orthographic_camera_spans_its_size_at_every_depth_and_its_rays_run_along_the_view_axis()
    {
        // Half height 3, half width 6 for the 200 × 100 target.
        var camera = Camera(200, 100, new Vector3(0, 1, 0), Quat.Euler(0, 90, 0), orthographic: true);

        // Turned a quarter about y: the view axis is world +X, the camera's right world -Z.
        AssertNear(new Vector3(5, 4, 6), camera.ViewportToWorldPoint(new Vector3(0, 1, 5)));
        AssertNear(new Vector3(40, 4, 6), camera.ViewportToWorldPoint(new Vector3(0, 1, 40)));
        var ray = camera.ViewportPointToRay(new Vector2(0, 1));
        AssertNear(new Vector3(0.5f, 4, 6), ray.Origin);
        AssertNear(Vector3.UnitX, ray.Direction);
    }

    [Fact]
    public void A_perspective_ray_starts_on_the_near_plane_and_points_away_from_the_camera()
    {
        var camera = Camera(100, 100, new Vector3(0, 0, -1));

        var ray = camera.ViewportPointToRay(new Vector2(1, 1));

        AssertNear(new Vector3(0.5f, 0.5f, -0.5f), ray.Origin);
        AssertNear(Vector3.Normalize(new Vector3(1, 1, 1)), ray.Direction);
        AssertNear(new Vector3(2, 2, 1), ray.GetPoint(MathF.Sqrt(12f) - MathF.Sqrt(0.75f)));
    }

    [Fact]
    public void The_aspect_follows_the_target_texture_and_the_cameras_rect()
    {
        var camera = Camera(100, 200);
        AssertNear(new Vector3(0.5f, 2, 2), camera.ViewportToWorldPoint(new Vector3(0.75f, 1, 2)));

        camera.targetTexture = new RenderTexture(300, 100, 16, name: "wide");
        camera.rect = new Vector4(0, 0, 0.5f, 1);
        // 150 × 100 of the target: x spans ±1.5 at depth 1.
        AssertNear(new Vector3(1.5f, 1, 1), camera.ViewportToWorldPoint(new Vector3(1, 1, 1)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
