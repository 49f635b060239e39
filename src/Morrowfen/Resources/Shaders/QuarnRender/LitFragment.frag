#version 330 core
in vec3 v_worldPos;
in vec3 v_normal;
in vec2 v_uv;
in vec4 v_color;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _EmissionColor;
uniform float _EmissionPower;
uniform vec4 _ambientLightColor;

#ifdef _DIRECTIONAL_LIGHT_ON
uniform vec4 _globalLightDir;
uniform vec4 _globalLightColor;
#endif

#ifdef _SHADOWS_ON
uniform sampler2D _shadowTxr;
uniform mat4 _shadowProjectionMatrix;
uniform float _shadowBias;
uniform float _shadowCorrection;
uniform vec4 _shadowColor;
#ifdef _SHADOWS_BLUR_ON
uniform float _shadowsBlur;
#endif
#endif

#ifdef _POINT_LIGHTS_ON
uniform float _lightsCount;
uniform vec4 _lightColors[8];
uniform vec4 _lightPositionAndSizes[8];
#endif

#ifdef _SPOT_LIGHTS_ON
uniform float _lightsCountSpots;
uniform vec4 _lightColorsSpots[4];
uniform vec4 _lightPositionAndSizesSpots[4];
uniform vec4 _lightSpotsDirections[4];
uniform vec4 _lightAnglesSpots[4];
#endif

out vec4 fragColor;

// Range fade from the packed 1 / range² term: full at the light, zero at its range.
float Attenuation(vec3 toLight, float invRangeSq)
{
    float f = clamp(1.0 - dot(toLight, toLight) * invRangeSq, 0.0, 1.0);
    return f * f;
}

#ifdef _SHADOWS_ON
float Shadow(vec3 n, vec3 l)
{
    vec4 c = _shadowProjectionMatrix * vec4(v_worldPos, 1.0);
    vec3 p = c.xyz / c.w;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    // Surfaces turned from the light need a larger bias against acne.
    float depth = p.z - (_shadowBias + _shadowCorrection * (1.0 - max(dot(n, l), 0.0)));
#ifdef _SHADOWS_BLUR_ON
    vec2 texel = _shadowsBlur / vec2(textureSize(_shadowTxr, 0));
    float lit = 0.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            lit += depth <= texture(_shadowTxr, p.xy + vec2(x, y) * texel).r ? 1.0 : 0.0;
    return lit / 9.0;
#else
    return depth <= texture(_shadowTxr, p.xy).r ? 1.0 : 0.0;
#endif
}
#endif

void main()
{
#ifdef _WORLD_UV
    vec4 albedo = texture(_MainTex, fract(v_uv)) * _Color * v_color;
#else
    vec4 albedo = texture(_MainTex, v_uv) * _Color * v_color;
#endif
    vec3 n = normalize(v_normal);
#ifdef _FLAT_SHADING
    // Low-poly models share vertices inside each shape (so outlines stay closed); their faces are lit flat
    // with the normal of the surface itself, turned to the side the vertex normals face.
    vec3 face = cross(dFdx(v_worldPos), dFdy(v_worldPos));
    if (dot(face, face) > 1e-12)
    {
        face = normalize(face);
        n = dot(face, n) < 0.0 ? -face : face;
    }
#endif
    vec3 light = _ambientLightColor.rgb;
    vec3 tint = vec3(1.0);

#ifdef _DIRECTIONAL_LIGHT_ON
    vec3 l = normalize(_globalLightDir.xyz);
    float s = 1.0;
#ifdef _SHADOWS_ON
    s = Shadow(n, l);
    tint = mix(vec3(1.0), _shadowColor.rgb, (1.0 - s) * _shadowColor.a);
#endif
    light += _globalLightColor.rgb * max(dot(n, l), 0.0) * s;
#endif

#ifdef _POINT_LIGHTS_ON
    for (int i = 0; i < 8; i++)
    {
        if (float(i) >= _lightsCount) break;
        vec3 toLight = _lightPositionAndSizes[i].xyz - v_worldPos;
        light += _lightColors[i].rgb * max(dot(n, normalize(toLight)), 0.0) * Attenuation(toLight, _lightPositionAndSizes[i].w);
    }
#endif

#ifdef _SPOT_LIGHTS_ON
    for (int i = 0; i < 4; i++)
    {
        if (float(i) >= _lightsCountSpots) break;
        vec3 toLight = _lightPositionAndSizesSpots[i].xyz - v_worldPos;
        vec3 dir = normalize(toLight);
        float cone = clamp(dot(_lightSpotsDirections[i].xyz, dir) * _lightAnglesSpots[i].x + _lightAnglesSpots[i].y, 0.0, 1.0);
        light += _lightColorsSpots[i].rgb * max(dot(n, dir), 0.0) * Attenuation(toLight, _lightPositionAndSizesSpots[i].w) * cone * cone;
    }
#endif

    vec3 color = albedo.rgb * light * tint + _EmissionColor.rgb * _EmissionPower;
    fragColor = vec4(color, albedo.a);
}
