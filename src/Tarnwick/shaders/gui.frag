#version 330 core
in vec2 vUv;
in vec4 vColor;

uniform sampler2D uTexture;
// 0: colours as stored; 1: glyph coverage in red; 2: an sRGB texture, decoded when sampled, so encoded again.
uniform int uMode;

out vec4 fragColor;

vec3 LinearToSrgb(vec3 c)
{
    c = clamp(c, 0.0, 1.0);
    return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(0.0031308, c));
}

void main()
{
    vec4 t = texture(uTexture, vUv);
    if (uMode == 1) t = vec4(1.0, 1.0, 1.0, t.r);
    else if (uMode == 2) t.rgb = LinearToSrgb(t.rgb);
    fragColor = t * vColor;
}
