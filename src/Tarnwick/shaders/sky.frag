#version 330 core
in vec2 vNdc;
out vec4 fragColor;

uniform mat4 uInverseViewProjection;
uniform vec3 uCameraPosition;
uniform vec3 uSkyTop;        // sRGB as authored
uniform vec3 uSkyHorizon;
uniform vec3 uSkyBottom;
uniform vec3 uSunDirection;
uniform vec3 uSunGlow;       // sRGB, zero without a sun

void main()
{
    vec4 far = uInverseViewProjection * vec4(vNdc, 1.0, 1.0);
    vec3 direction = normalize(far.xyz / far.w - uCameraPosition);
    float up = direction.y;
    vec3 color = up >= 0.0
        ? mix(uSkyHorizon, uSkyTop, pow(clamp(up, 0.0, 1.0), 0.55))
        : mix(uSkyHorizon, uSkyBottom, pow(clamp(-up, 0.0, 1.0), 0.35));
    float toSun = max(dot(direction, -uSunDirection), 0.0);
    color += uSunGlow * (pow(toSun, 900.0) * 0.9 + pow(toSun, 24.0) * 0.12);
    float dither = (fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) - 0.5) / 255.0;
    fragColor = vec4(clamp(color, 0.0, 1.0) + dither, 1.0);
}
