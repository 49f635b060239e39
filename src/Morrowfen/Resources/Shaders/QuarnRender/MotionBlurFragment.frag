#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform sampler2D _CAMERA_DEPTH_TEX;
uniform mat4 _ViewProjM;
uniform mat4 _PrevViewProjM;
uniform int _QuarnMotionBlurIterations;
uniform float _QuarnCameraVelocityClamp;
uniform float _QuarnMotionBlurIntensity;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_postProcessSourceTex, v_uv);
    float d = texture(_CAMERA_DEPTH_TEX, v_uv).r;
    // Where this pixel's surface was on the screen last frame: camera motion only.
    vec4 world = inverse(_ViewProjM) * vec4(v_uv * 2.0 - 1.0, d * 2.0 - 1.0, 1.0);
    world /= world.w;
    vec4 prev = _PrevViewProjM * world;
    vec2 prevUv = prev.w > 0.0 ? prev.xy / prev.w * 0.5 + 0.5 : v_uv;
    vec2 velocity = (v_uv - prevUv) * _QuarnMotionBlurIntensity;
    float len = length(velocity);
    if (_QuarnCameraVelocityClamp > 0.0 && len > _QuarnCameraVelocityClamp) velocity *= _QuarnCameraVelocityClamp / len;
    int n = clamp(_QuarnMotionBlurIterations, 1, 16);
    vec3 sum = c.rgb;
    for (int i = 1; i <= n; i++) sum += texture(_postProcessSourceTex, v_uv - velocity * (float(i) / float(n))).rgb;
    fragColor = vec4(sum / float(n + 1), c.a);
}
