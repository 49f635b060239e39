#version 330 core
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec3 a_normal;
#ifdef INSTANCING_ON
layout(location = 4) in mat4 a_instanceMatrix;
#define OBJECT_TO_WORLD a_instanceMatrix
#else
uniform mat4 _ObjectToWorld;
#define OBJECT_TO_WORLD _ObjectToWorld
#endif

uniform mat4 _MatrixVP;
uniform vec4 _ScreenSize;
uniform float _OutlineWidth;

void main()
{
    vec4 world = OBJECT_TO_WORLD * vec4(a_position, 1.0);
    vec4 clip = _MatrixVP * world;
    vec3 n = transpose(inverse(mat3(OBJECT_TO_WORLD))) * a_normal;
    vec2 dir = (_MatrixVP * vec4(n, 0.0)).xy;
    // The push is in pixels of the camera's target, so the rim is as thick near and far; w undoes the divide.
    if (dot(dir, dir) > 1e-10 && _ScreenSize.x > 0.0)
        clip.xy += normalize(dir) * _OutlineWidth * 2.0 * _ScreenSize.zw * clip.w;
    gl_Position = clip;
}
