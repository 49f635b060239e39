#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
out vec4 fragColor;
void main()
{
    // A small tent that smooths the gaps between the kernel's taps.
    vec2 o = 0.5 / vec2(textureSize(_postProcessSourceTex, 0));
    vec4 c = texture(_postProcessSourceTex, v_uv + vec2(-o.x, -o.y)) + texture(_postProcessSourceTex, v_uv + vec2(o.x, -o.y))
           + texture(_postProcessSourceTex, v_uv + vec2(-o.x, o.y)) + texture(_postProcessSourceTex, v_uv + vec2(o.x, o.y));
    fragColor = c * 0.25;
}
