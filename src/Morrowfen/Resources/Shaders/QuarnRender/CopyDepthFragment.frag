#version 330 core
// Resolves a multisampled depth texture: the nearest sample of each pixel, so edges keep their front surface.
uniform sampler2DMS _CAMERA_DEPTH_TEX_MSAA;
void main()
{
#if defined(_DEPTH_MSAA_8)
    const int samples = 8;
#elif defined(_DEPTH_MSAA_4)
    const int samples = 4;
#elif defined(_DEPTH_MSAA_2)
    const int samples = 2;
#else
    const int samples = 1;
#endif
    ivec2 p = ivec2(gl_FragCoord.xy);
    float d = 1.0;
    for (int i = 0; i < samples; i++) d = min(d, texelFetch(_CAMERA_DEPTH_TEX_MSAA, p, i).r);
    gl_FragDepth = d;
}
