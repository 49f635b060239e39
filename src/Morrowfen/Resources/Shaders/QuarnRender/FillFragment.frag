#version 330 core
in vec2 v_uv;
in vec4 v_color;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _Fill;
uniform float _ScrollSpeed;
uniform float _UnscaledTime;

out vec4 fragColor;

void main()
{
    // The quad's u runs 0..1 along the bar; past the fill nothing is drawn.
    if (v_uv.x > _Fill) discard;
    vec2 uv = v_uv * _MainTex_ST.xy + _MainTex_ST.zw + vec2(_UnscaledTime * _ScrollSpeed, 0.0);
    fragColor = texture(_MainTex, uv) * _Color * v_color;
}
