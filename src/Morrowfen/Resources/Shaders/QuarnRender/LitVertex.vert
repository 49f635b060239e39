#version 330 core
layout(location = 0) in vec3 a_position;
layout(location = 1) in vec3 a_normal;
layout(location = 2) in vec2 a_uv;
layout(location = 3) in vec4 a_color;
#ifdef INSTANCING_ON
layout(location = 4) in mat4 a_instanceMatrix;
#define OBJECT_TO_WORLD a_instanceMatrix
#else
uniform mat4 _ObjectToWorld;
#define OBJECT_TO_WORLD _ObjectToWorld
#endif

uniform mat4 _MatrixVP;
uniform vec4 _MainTex_ST;

out vec3 v_worldPos;
out vec3 v_normal;
out vec2 v_uv;
out vec4 v_color;

void main()
{
    vec4 world = OBJECT_TO_WORLD * vec4(a_position, 1.0);
    v_worldPos = world.xyz;
    // Inverse transpose keeps normals right under the non-uniform scales the level bodies use.
    v_normal = transpose(inverse(mat3(OBJECT_TO_WORLD))) * a_normal;
#ifdef _WORLD_UV
    // Ground textures tile over the world's x and z, whatever the scale of the plane they are on.
    v_uv = world.xz * _MainTex_ST.xy + _MainTex_ST.zw;
#else
    v_uv = a_uv * _MainTex_ST.xy + _MainTex_ST.zw;
#endif
    v_color = a_color;
    gl_Position = _MatrixVP * world;
}
