#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform vec4 _BloomFilter;
out vec4 fragColor;
void main()
{
    // Soft threshold: (t, t - k, 2k, 0.25 / k), a quadratic knee below the threshold.
    vec3 c = texture(_postProcessSourceTex, v_uv).rgb;
    float bright = max(c.r, max(c.g, c.b));
    float soft = clamp(bright - _BloomFilter.y, 0.0, _BloomFilter.z);
    soft = soft * soft * _BloomFilter.w;
    float contribution = max(soft, bright - _BloomFilter.x) / max(bright, 1e-5);
    fragColor = vec4(c * contribution, 1.0);
}
