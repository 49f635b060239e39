#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform sampler2D _FullCoCTexture;
uniform vec4 _DownSampleScaleFactor;
out vec4 fragColor;
void main()
{
    // Half size: four source texels averaged, the circle of confusion in alpha (signed, in units of maxRadius).
    vec2 texel = 1.0 / vec2(textureSize(_postProcessSourceTex, 0));
    vec2 o = texel * _DownSampleScaleFactor.x;
    vec3 c = texture(_postProcessSourceTex, v_uv + vec2(-o.x, -o.y)).rgb + texture(_postProcessSourceTex, v_uv + vec2(o.x, -o.y)).rgb
           + texture(_postProcessSourceTex, v_uv + vec2(-o.x, o.y)).rgb + texture(_postProcessSourceTex, v_uv + vec2(o.x, o.y)).rgb;
    float coc = texture(_FullCoCTexture, v_uv).r * 2.0 - 1.0;
    fragColor = vec4(c * 0.25, coc);
}
