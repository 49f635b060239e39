#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform vec4 _BokehKernel[42];
uniform vec4 _CoCParams;
uniform vec4 _BokehConstants;
out vec4 fragColor;
void main()
{
    vec4 centre = texture(_postProcessSourceTex, v_uv);
    vec3 sum = centre.rgb;
    float weight = 1.0;
    for (int i = 0; i < 42; i++)
    {
        vec4 k = _BokehKernel[i];
        vec4 s = texture(_postProcessSourceTex, v_uv + vec2(k.w, k.y));
        // A tap counts when its own blur disc reaches this pixel, faded over a pixel or two.
        float reach = abs(s.a) * _CoCParams.z;
        float w = clamp((reach - k.z + _BokehConstants.x) / _BokehConstants.y, 0.0, 1.0);
        sum += s.rgb * w;
        weight += w;
    }
    fragColor = vec4(sum / weight, centre.a);
}
