using System.Numerics;

namespace Kavo.Engine;

public sealed partial class RenderSystem
{
    private readonly List<AdditionalLight> _additionalLights = new();
    private bool _reportedTooManyLights;

    /// <summary>Fills the frame's additional lights: the enabled lights besides <paramref name="mainLight"/>, in the order they were enabled.</summary>
    private void CollectAdditionalLights(Light? mainLight, RenderPipelineSettings settings)
    {
        _additionalLights.Clear();
        var mode = settings.EffectiveMaxAdditionalLights == 0 ? AdditionalLightsMode.Off : settings.EffectiveAdditionalLightsMode;
        _frame.AdditionalLightsMode = mode;
        _frame.AdditionalLights = _additionalLights;
        if (mode == AdditionalLightsMode.Off) return;
        foreach (var light in _lights)
        {
            if (light == mainLight || !light.IsActiveAndEnabled) continue;
            var additional = AdditionalLight.Of(light);
            if (additional.Color == Vector3.Zero) continue;
            if (_additionalLights.Count == CameraFrame.MaxAdditionalLights)
            {
                if (!_reportedTooManyLights)
                    Engine.Log.LogWarning($"more than {CameraFrame.MaxAdditionalLights} additional lights are enabled; light '{light.Name}' and the ones after it are not drawn");
                _reportedTooManyLights = true;
                break;
            }
            _additionalLights.Add(additional);
        }
    }

    /// <summary>The additional lights that reach a renderer's bounds most strongly, at most the settings' count per object.</summary>
    private AdditionalLightSet ChooseAdditionalLights(in RendererDrawData data, Vector3 center)
    {
        var chosen = default(AdditionalLightSet);
        if (_frame.AdditionalLightsMode == AdditionalLightsMode.Off || _additionalLights.Count == 0) return chosen;
        float radius = BoundsRadius(data);
        int wanted = PipelineSettings.EffectiveMaxAdditionalLights;
        uint taken = 0;
        // A handful of lights per camera: picking the strongest remaining one each time is cheapest.
        while (chosen.Count < wanted)
        {
            int best = -1;
            float bestStrength = 0f;
            for (int i = 0; i < _additionalLights.Count; i++)
            {
                if ((taken & (1u << i)) != 0) continue;
                float strength = Strength(_additionalLights[i], center, radius);
                if (strength <= bestStrength) continue;
                best = i;
                bestStrength = strength;
            }
            if (best < 0) break;
            taken |= 1u << best;
            chosen = chosen.Add(best);
        }
        return chosen;
    }

    // Brightness of the light at the point of the bounding sphere nearest to it; zero when the light cannot reach the object.
    private static float Strength(in AdditionalLight light, Vector3 center, float radius)
    {
        float brightness = Vector3.Dot(light.Color, new Vector3(0.2126f, 0.7152f, 0.0722f));
        if (light.Type == LightType.Directional) return brightness;
        var toCenter = center - light.Position;
        float distance = toCenter.Length();
        var nearest = distance <= radius ? light.Position : light.Position + toCenter * ((distance - radius) / distance);
        return brightness * light.Attenuation(nearest);
    }

    private static float BoundsRadius(in RendererDrawData data)
    {
        var m = data.ObjectToWorld;
        var extents = data.Mesh.Bounds.Extents;
        var scaled = new Vector3(
            extents.X * new Vector3(m.M11, m.M12, m.M13).Length(),
            extents.Y * new Vector3(m.M21, m.M22, m.M23).Length(),
            extents.Z * new Vector3(m.M31, m.M32, m.M33).Length());
        return scaled.Length();
    }
}
