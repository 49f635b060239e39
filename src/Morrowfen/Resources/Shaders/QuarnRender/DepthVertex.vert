#version 330 core
layout(location = 0) in vec3 a_position;
#ifdef INSTANCING_ON
layout(location = 4) in mat4 a_instanceMatrix;
#define OBJECT_TO_WORLD a_instanceMatrix
#else
uniform mat4 _ObjectToWorld;
#define OBJECT_TO_WORLD _ObjectToWorld
#endif

uniform mat4 _MatrixVP;

void main()
{
    gl_Position = _MatrixVP * (OBJECT_TO_WORLD * vec4(a_position, 1.0));
}
