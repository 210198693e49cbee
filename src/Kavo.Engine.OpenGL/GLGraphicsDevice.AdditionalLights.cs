/*
 * Hands a camera's additional lights to shaders as uniform arrays, and each draw the indices of
 * those that light it. AdditionalLightsOf takes part in choosing the shader variant;
 * SetAdditionalLights then packs the camera's list as part of the pass uniforms, and
 * SetObjectLights adds the draw's own count and indices into that list. The array fields are
 * scratch space refilled on each call, so only the first count entries mean anything.
 */
using System.Numerics;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    private readonly Vector4[] _lightPositions = new Vector4[CameraFrame.MaxAdditionalLights];
    private readonly Vector4[] _lightDirections = new Vector4[CameraFrame.MaxAdditionalLights];
    private readonly Vector4[] _lightColors = new Vector4[CameraFrame.MaxAdditionalLights];
    private readonly Vector2[] _lightSpots = new Vector2[CameraFrame.MaxAdditionalLights];
    private readonly int[] _objectLights = new int[AdditionalLightSet.Capacity];

    /// <summary>How a draw is lit by additional lights, which selects its variant: off when the camera or the draw has none.</summary>
    private static AdditionalLightsMode AdditionalLightsOf(CameraFrame frame, in DrawCommand draw) =>
        frame.AdditionalLights.Count == 0 || draw.AdditionalLights.Count == 0 ? AdditionalLightsMode.Off : frame.AdditionalLightsMode;

    /// <summary>Sets the camera's additional lights (kavo_AdditionalLight*) for a program whose variant draws them.</summary>
    private void SetAdditionalLights(GLProgram program, CameraFrame frame)
    {
        var lights = frame.AdditionalLights;
        // The colour array's location stands for the whole group: a program without it doesn't
        // read these lights, so packing is skipped.
        if (frame.AdditionalLightsMode == AdditionalLightsMode.Off || lights.Count == 0 || program.Engine("kavo_AdditionalLightColor") < 0) return;
        int count = Math.Min(lights.Count, CameraFrame.MaxAdditionalLights);
        for (int i = 0; i < count; i++)
        {
            var light = lights[i];
            // The kind travels in the position's w, so a point light at (1, 2, 3) is sent as (1,
            // 2, 3, 1); whatever is neither directional nor point is sent as 2.
            float kind = light.Type switch { LightType.Directional => 0f, LightType.Point => 1f, _ => 2f };
            _lightPositions[i] = new Vector4(light.Position, kind);
            _lightDirections[i] = new Vector4(light.Direction, light.Range);
            _lightColors[i] = new Vector4(light.Color, 1f);
            _lightSpots[i] = new Vector2(light.SpotCosOuter, light.SpotCosInner);
        }
        SetVector4Array(program.Engine("kavo_AdditionalLightPosition"), _lightPositions, count);
        SetVector4Array(program.Engine("kavo_AdditionalLightDirection"), _lightDirections, count);
        SetVector4Array(program.Engine("kavo_AdditionalLightColor"), _lightColors, count);
        int spots = program.Engine("kavo_AdditionalLightSpot");
        if (spots >= 0)
            fixed (Vector2* p = _lightSpots) Gl.Uniform2(spots, (uint)count, (float*)p);
    }

    /// <summary>Sets which of the camera's additional lights light this draw; none for a draw without a set.</summary>
    private void SetObjectLights(GLProgram program, AdditionalLightSet lights)
    {
        SetInt(program.Engine("kavo_ObjectLightCount"), lights.Count);
        int indices = program.Engine("kavo_ObjectLightIndices");
        if (indices < 0 || lights.Count == 0) return;
        // The scratch array holds AdditionalLightSet.Capacity indices, which bounds the set's
        // count.
        for (int i = 0; i < lights.Count; i++) _objectLights[i] = lights[i];
        fixed (int* p = _objectLights) Gl.Uniform1(indices, (uint)lights.Count, p);
    }

    private void SetVector4Array(int location, Vector4[] values, int count)
    {
        // A negative location means the program has no such uniform.
        if (location < 0) return;
        fixed (Vector4* p = values) Gl.Uniform4(location, (uint)count, (float*)p);
    }
}
