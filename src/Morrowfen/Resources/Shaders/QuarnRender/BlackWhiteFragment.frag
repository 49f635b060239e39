#version 330 core
in vec2 v_uv;
uniform sampler2D _postProcessSourceTex;
uniform float _bwContrast;
uniform float _bwSaturation;
uniform vec4 _colorWeight;
uniform vec4 _bwToColorByWeight;
out vec4 fragColor;
void main()
{
    vec4 c = texture(_postProcessSourceTex, v_uv);
    float grey = clamp((dot(c.rgb, vec3(0.299, 0.587, 0.114)) - 0.5) * _bwContrast + 0.5, 0.0, 1.0);
    // How much the pixel is the kept colour: its weighted channels over the others.
    float kept = dot(c.rgb, _colorWeight.rgb) - dot(c.rgb, vec3(1.0) - _colorWeight.rgb) * _bwToColorByWeight.y;
    float k = clamp(kept * _bwToColorByWeight.x - _bwToColorByWeight.z * 0.1, 0.0, 1.0);
    vec3 coloured = mix(vec3(grey), c.rgb, _bwSaturation);
    fragColor = vec4(mix(vec3(grey), coloured, k), c.a);
}
