#version 330 core
layout(location = 0) in vec3 a_position;
layout(location = 2) in vec2 a_uv;
layout(location = 3) in vec4 a_color;

uniform mat4 _ObjectToWorld;
uniform mat4 _MatrixVP;

out vec2 v_uv;
out vec4 v_color;

void main()
{
    // Raw u: the fill compares against it; the texture transform is applied in the fragment stage.
    v_uv = a_uv;
    v_color = a_color;
    gl_Position = _MatrixVP * (_ObjectToWorld * vec4(a_position, 1.0));
}
