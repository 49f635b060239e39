#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform float _Spread;
out vec4 fragColor;
void main()
{
    vec2 o = _Spread / vec2(textureSize(_postProcessSourceTex, 0));
    vec3 c = texture(_postProcessSourceTex, v_uv + vec2(-o.x, -o.y)).rgb + texture(_postProcessSourceTex, v_uv + vec2(o.x, -o.y)).rgb
           + texture(_postProcessSourceTex, v_uv + vec2(-o.x, o.y)).rgb + texture(_postProcessSourceTex, v_uv + vec2(o.x, o.y)).rgb;
    fragColor = vec4(c * 0.25, 1.0);
}
