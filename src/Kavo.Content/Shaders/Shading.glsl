// Shading shared by the content's surface shaders (fragment stage). Cheap on purpose: a few multiplies per pixel over
// the engine's own shadow lookup, no extra texture reads.

// Ambient light as a small hemisphere around the room's flat ambient colour: a little brighter and cooler from the sky,
// darker and warmer from the ground, so that undersides and tops read apart.
vec3 shading_ambient(vec3 n) {
    float up = clamp(n.y * 0.5 + 0.5, 0.0, 1.0);
    return kavo_AmbientColor * mix(vec3(0.58, 0.52, 0.50), vec3(1.08, 1.10, 1.16), up);
}

// The main light wrapped past the terminator by `wrap` (0 is plain Lambert), times the shadow. Where the light fades out,
// `scatter` adds colour: skin turns warm at the terminator and along shadow edges.
vec3 shading_main(vec3 n, float shadow, float wrap, vec3 scatter) {
    float facing = dot(n, -kavo_LightDirection);
    float diffuse = clamp((facing + wrap) / (1.0 + wrap), 0.0, 1.0);
    // Turning away from the light a surface shades itself, and the wrap says how softly. The shadow map would cut that
    // off at its own texels in a ragged line, so it only darkens what faces the light.
    float lit = diffuse * mix(1.0, shadow, smoothstep(0.0, 0.6, facing));
    float edge = smoothstep(0.0, 0.18, lit) * (1.0 - smoothstep(0.18, 0.5, lit));
    return kavo_LightColor * (vec3(lit) + scatter * edge);
}

// The main light's shadow, softened for skin: four lookups on a disc `radius` wide across the light, turned per pixel by
// the screen pattern of shading_finish, from a point a little off the surface along its normal. The shadow map is fitted
// tightly round one head, so its own filter spans a fraction of a millimetre: the jaw's shadow on the neck and the nose's
// on the lip would be cut as hard, dark-edged bands. The offset keeps curved skin from shading itself in speckles.
float shading_soft_shadow(vec3 worldPos, vec3 n, float radius) {
#ifdef KAVO_SHADOWS
    vec3 p = worldPos + n * (0.6 * radius);
    vec3 across = normalize(cross(kavo_LightDirection, abs(kavo_LightDirection.y) < 0.9 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0)));
    vec3 along = cross(kavo_LightDirection, across);
    float turn = 6.2831853 * fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    vec2 r = vec2(cos(turn), sin(turn)) * radius;
    vec2 q = vec2(-r.y, r.x);
    float lit = kavo_shadow(p + across * r.x + along * r.y) + kavo_shadow(p - across * r.x - along * r.y)
        + kavo_shadow(p + across * (0.5 * q.x) + along * (0.5 * q.y)) + kavo_shadow(p - across * (0.5 * q.x) - along * (0.5 * q.y));
    return 0.25 * lit;
#else
    return 1.0;
#endif
}

vec3 shading_additional(vec3 worldPos, vec3 n) {
#if defined(KAVO_ADDITIONAL_LIGHTS_PIXEL)
    return kavo_additionalLights(worldPos, n);
#elif defined(KAVO_ADDITIONAL_LIGHTS_VERTEX)
    return kavo_VertexLight;
#else
    return vec3(0.0);
#endif
}

// A normalised Blinn-Phong lobe of the main light; `power` sets its size.
float shading_specular(vec3 n, vec3 toCamera, float power) {
    vec3 halfway = normalize(toCamera - kavo_LightDirection);
    return pow(max(dot(n, halfway), 0.0), power) * (power + 8.0) / 64.0;
}

// The finish of every surface: half a step of 8-bit colour as a fixed screen pattern (interleaved gradient noise), so
// smooth gradients do not band.
// Before that, colours above 0.8 roll off softly towards 1 instead of clipping, so bright skin keeps its shape and hue.
vec3 shading_finish(vec3 color) {
    vec3 over = max(color - 0.8, 0.0);
    color = min(color, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
    float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    return color + (noise - 0.5) / 255.0;
}
