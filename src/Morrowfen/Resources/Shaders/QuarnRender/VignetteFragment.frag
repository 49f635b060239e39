#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform vec4 _vignetteColor;
uniform float _vignette;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_postProcessSourceTex, v_uv);
    vec2 d = (v_uv - 0.5) * 2.0;
    float edge = clamp(dot(d, d) * 0.5 * _vignette, 0.0, 1.0);
    fragColor = vec4(mix(c.rgb, _vignetteColor.rgb, edge * edge * _vignetteColor.a), c.a);
}
