#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform vec4 _quarnColorCorrectionLumaWeights;
uniform float _quarnColorCorrectionSaturation;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_postProcessSourceTex, v_uv);
    vec3 w = _quarnColorCorrectionLumaWeights.rgb / max(dot(_quarnColorCorrectionLumaWeights.rgb, vec3(1.0)), 1e-4);
    float luma = dot(c.rgb, w);
    fragColor = vec4(max(mix(vec3(luma), c.rgb, _quarnColorCorrectionSaturation), 0.0), c.a);
}
