using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar.Tests.Support;

/// <summary>The light the role picture tests render in: from above, the front and one side, a little dimmed.</summary>
public static class PictureLight
{
    /// <summary>Adds the light to the scene.</summary>
    public static void Add()
    {
        var light = new Node("Light") { Rotation = Quat.LookRotation(Vector3.Normalize(new(0.35f, -0.6f, -0.72f))) };
        light.AddComponent<Light>().intensity = 0.85f;
    }
}
