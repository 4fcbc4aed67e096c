#version 330 core
// Meshes arrive in the scene's left-handed frame; the projection alone turns it into clip space.
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec3 aNormal;
layout(location = 2) in vec2 aUv;
layout(location = 3) in vec4 aColor;
layout(location = 4) in vec4 aRow0;
layout(location = 5) in vec4 aRow1;
layout(location = 6) in vec4 aRow2;

uniform mat4 uViewProjection;

out vec3 vWorldPosition;
out vec3 vNormal;
out vec2 vUv;
out vec4 vColor;
out vec4 vPaint;        // the raw vertex colour: ground paint weights are not colours

vec3 SrgbToLinear(vec3 c)
{
    return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(0.04045, c));
}

void main()
{
    vec4 p = vec4(aPosition, 1.0);
    vec3 world = vec3(dot(aRow0, p), dot(aRow1, p), dot(aRow2, p));
    // Columns of the cofactor matrix: the inverse transpose up to scale, so scaled objects keep true normals.
    vec3 c0 = vec3(aRow0.x, aRow1.x, aRow2.x);
    vec3 c1 = vec3(aRow0.y, aRow1.y, aRow2.y);
    vec3 c2 = vec3(aRow0.z, aRow1.z, aRow2.z);
    vec3 x = cross(c1, c2), y = cross(c2, c0), z = cross(c0, c1);
    float handedness = dot(c0, x) < 0.0 ? -1.0 : 1.0;
    vNormal = (aNormal.x * x + aNormal.y * y + aNormal.z * z) * handedness;
    vWorldPosition = world;
    vUv = aUv;
    vPaint = aColor;
    vColor = vec4(SrgbToLinear(clamp(aColor.rgb, 0.0, 1.0)), aColor.a);
    gl_Position = uViewProjection * vec4(world, 1.0);
}
