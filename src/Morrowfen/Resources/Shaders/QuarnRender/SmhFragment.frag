#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform vec4 _SMHShadows;
uniform vec4 _SMHMidtones;
uniform vec4 _SMHHighlights;
uniform vec4 _SMHRange;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_postProcessSourceTex, v_uv);
    float l = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
    float s = 1.0 - smoothstep(_SMHRange.x, _SMHRange.y, l);
    float h = smoothstep(_SMHRange.z, _SMHRange.w, l);
    float m = 1.0 - s - h;
    vec3 graded = c.rgb * (_SMHShadows.rgb * s + _SMHMidtones.rgb * m + _SMHHighlights.rgb * h);
    fragColor = vec4(graded, c.a);
}
