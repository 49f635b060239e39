#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform float _LateralShift;
uniform float _AxialStrength;
uniform float _AxialShift;
out vec4 fragColor;
void main()
{
    vec2 fromCentre = v_uv - 0.5;
    vec2 lateral = fromCentre * dot(fromCentre, fromCentre) * _LateralShift * 0.1;
    vec4 c = texture(_postProcessSourceTex, v_uv);
    vec3 col = vec3(texture(_postProcessSourceTex, v_uv + lateral).r, c.g, texture(_postProcessSourceTex, v_uv - lateral).b);
#if defined(AXIAL_SAMPLE_LOW) || defined(AXIAL_SAMPLE_HIGH)
    // Axial: colour-dependent blur, red and blue pulled toward and away from the centre.
#ifdef AXIAL_SAMPLE_HIGH
    const int taps = 6;
#else
    const int taps = 2;
#endif
    vec2 axial = fromCentre * _AxialShift * 0.02;
    vec3 blur = vec3(0.0);
    for (int i = 1; i <= taps; i++)
    {
        float t = float(i) / float(taps);
        blur.r += texture(_postProcessSourceTex, v_uv + axial * t).r;
        blur.g += texture(_postProcessSourceTex, v_uv).g;
        blur.b += texture(_postProcessSourceTex, v_uv - axial * t).b;
    }
    col = mix(col, blur / float(taps), clamp(_AxialStrength, 0.0, 1.0));
#endif
    fragColor = vec4(col, c.a);
}
