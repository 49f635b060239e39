#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform sampler2D _DoFTex_0;
uniform sampler2D _FullCoCTexture;
out vec4 fragColor;
void main()
{
    vec4 sharp = texture(_postProcessSourceTex, v_uv);
    vec3 blurred = texture(_DoFTex_0, v_uv).rgb;
    float coc = abs(texture(_FullCoCTexture, v_uv).r * 2.0 - 1.0);
    fragColor = vec4(mix(sharp.rgb, blurred, smoothstep(0.1, 1.0, coc)), sharp.a);
}
