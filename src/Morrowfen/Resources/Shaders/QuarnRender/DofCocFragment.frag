#version 330 core
in vec2 v_uv;
uniform sampler2D _CAMERA_DEPTH_TEX;
uniform mat4 _MatrixP;
uniform vec4 _CoCParams;
out vec4 fragColor;
void main()
{
    // View depth from the projection's z terms: ndc = a - b / z.
    float ndc = texture(_CAMERA_DEPTH_TEX, v_uv).r * 2.0 - 1.0;
    float a = _MatrixP[2][2];
    float b = -_MatrixP[3][2];
    float z = max(b / max(a - ndc, 1e-6), 1e-3);
    float coc = (z - _CoCParams.x) * _CoCParams.y / z;
    coc = clamp(coc / _CoCParams.z, -1.0, 1.0);
    fragColor = vec4(coc * 0.5 + 0.5, 0.0, 0.0, 1.0);
}
