#version 330 core
layout(location = 0) in vec3 aPosition;
layout(location = 4) in vec4 aRow0;
layout(location = 5) in vec4 aRow1;
layout(location = 6) in vec4 aRow2;

uniform mat4 uLightViewProjection;

void main()
{
    vec4 p = vec4(aPosition, 1.0);
    gl_Position = uLightViewProjection * vec4(dot(aRow0, p), dot(aRow1, p), dot(aRow2, p), 1.0);
}
