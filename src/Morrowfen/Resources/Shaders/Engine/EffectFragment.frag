#version 330 core
in vec2 v_uv;
in vec4 v_color;

uniform vec4 _Color;
uniform sampler2D _MainTex;

out vec4 fragColor;

void main()
{
    vec4 c = texture(_MainTex, v_uv) * _Color * v_color;
    // Fully clear texels (between glyph strokes, around sprites) leave the target untouched.
    if (c.a <= 0.0) discard;
    fragColor = c;
}
