#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform sampler2D _POSTPROCESS_BLOOM_TEX_TEMP;
uniform float _BloomIntensity;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_postProcessSourceTex, v_uv);
    fragColor = vec4(c.rgb + texture(_POSTPROCESS_BLOOM_TEX_TEMP, v_uv).rgb * _BloomIntensity, c.a);
}
