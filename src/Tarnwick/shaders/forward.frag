// Prefixed by the renderer with "#version 330 core" and one of LIT, UNLIT or TEXT; SURFACE and GROUND come with LIT.
in vec3 vWorldPosition;
in vec3 vNormal;
in vec2 vUv;
in vec4 vColor;

out vec4 fragColor;

uniform vec4 uBaseColor;        // linear rgb, alpha
uniform sampler2D uMainTex;
uniform vec4 uMainTexST;        // tiling xy, offset zw
uniform float uVertexColors;    // 1 multiplies by vertex colour
uniform int uBlend;             // 0 opaque, 1 translucent, 2 additive

uniform vec3 uCameraPosition;
uniform vec3 uCameraForward;
uniform int uFogMode;           // -1 none, 0 linear, 1 exp, 2 exp2
uniform vec3 uFogParameters;    // start, end, density
uniform vec3 uFogColor;         // linear

#ifdef LIT
uniform vec3 uEmission;         // linear
uniform float uSmoothness;
uniform float uGridLines;
uniform vec3 uSunDirection;     // the way the light travels
uniform vec3 uSunColor;         // linear, times intensity
uniform vec3 uAmbientSky;
uniform vec3 uAmbientGround;
uniform int uReceiveShadows;
uniform int uCascadeCount;
uniform sampler2DArrayShadow uShadowMap;
uniform mat4 uShadowMatrices[4];
uniform vec4 uCascadeEnds;
uniform vec4 uCascadeTexels;    // world size of one shadow texel
uniform vec4 uCascadeBiases;    // depth bias in shadow-map units
uniform float uShadowTexel;     // 1 / map size
uniform float uShadowDistance;
#endif

vec3 LinearToSrgb(vec3 c)
{
    c = clamp(c, 0.0, 1.0);
    return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(0.0031308, c));
}

float Dither()
{
    return (fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) - 0.5) / 255.0;
}

vec3 ApplyFog(vec3 color)
{
    if (uFogMode < 0) return color;
    float d = length(vWorldPosition - uCameraPosition);
    float keep;
    if (uFogMode == 0) keep = clamp((uFogParameters.y - d) / max(uFogParameters.y - uFogParameters.x, 1e-3), 0.0, 1.0);
    else if (uFogMode == 1) keep = exp(-uFogParameters.z * d);
    else { float k = uFogParameters.z * d; keep = exp(-k * k); }
    return mix(uFogColor, color, keep);
}

#ifdef LIT
// Mid tones keep their authored colour; only highlights roll off, softly, toward white.
vec3 ToneMap(vec3 x)
{
    const float knee = 0.6;
    vec3 over = max(x - knee, 0.0);
    vec3 mapped = min(x, vec3(knee)) + (1.0 - knee) * (1.0 - exp(-over / (1.0 - knee)));
    float grey = dot(mapped, vec3(0.2126, 0.7152, 0.0722));
    return clamp(mix(vec3(grey), mapped, 1.06), 0.0, 1.0);
}

float SunShadow(vec3 normal, float facing)
{
    if (uCascadeCount == 0 || uReceiveShadows == 0) return 1.0;
    float depth = dot(vWorldPosition - uCameraPosition, uCameraForward);
    int cascade = 0;
    while (cascade < uCascadeCount && depth > uCascadeEnds[cascade]) cascade++;
    if (cascade >= uCascadeCount) return 1.0;
    // Normal offset grows on surfaces turned away from the sun, where acne starts.
    float slope = sqrt(max(1.0 - facing * facing, 0.0));
    vec3 offsetPosition = vWorldPosition + normal * uCascadeTexels[cascade] * (0.6 + 1.6 * slope);
    vec4 s = uShadowMatrices[cascade] * vec4(offsetPosition, 1.0);
    float reference = s.z - uCascadeBiases[cascade];
    float lit = 0.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            lit += texture(uShadowMap, vec4(s.xy + vec2(x, y) * uShadowTexel, float(cascade), reference));
    lit /= 9.0;
    float fade = clamp((depth - uShadowDistance * 0.85) / (uShadowDistance * 0.15), 0.0, 1.0);
    return mix(lit, 1.0, fade);
}

// Thin darker lines at integer texture coordinates (cell edges) and a soft bevel toward them.
float GridShade(vec2 uv)
{
    if (uGridLines <= 0.0) return 1.0;
    vec2 width = fwidth(uv);
    vec2 fromEdge = abs(fract(uv - 0.5) - 0.5);
    vec2 varies = step(vec2(1e-5), width);
    vec2 lineHalfWidth = max(vec2(0.018), width * 0.7);
    vec2 line = (1.0 - smoothstep(lineHalfWidth - width, lineHalfWidth + width, fromEdge)) * varies;
    // Lines fade out where cells shrink below a few pixels, rather than shimmer.
    vec2 legible = 1.0 - smoothstep(0.15, 0.45, width);
    line *= legible;
    vec2 bevel = (1.0 - smoothstep(0.0, 0.16, fromEdge)) * varies * legible;
    float shade = 1.0 - 0.30 * max(line.x, line.y) - 0.07 * max(bevel.x, bevel.y);
    return mix(1.0, shade, clamp(uGridLines, 0.0, 1.0));
}
#endif

// MATERIALS

void main()
{
    vec4 texel = texture(uMainTex, vUv * uMainTexST.xy + uMainTexST.zw);
    vec4 tint = mix(vec4(1.0), vColor, uVertexColors);
#ifdef TEXT
    vec4 color = vec4(uBaseColor.rgb * tint.rgb, uBaseColor.a * tint.a * texel.a);
    if (color.a < 0.004) discard;
    vec3 rgb = ApplyFog(color.rgb);
#else
    vec4 color = uBaseColor * texel * tint;
#ifdef LIT
    vec3 normal = normalize(vNormal);
    if (!gl_FrontFacing) normal = -normal;
    vec3 geometric = normal;
    vec3 albedo = color.rgb * GridShade(vUv);
    float smoothness = uSmoothness, metallic = 0.0, occlusion = 1.0;
#if defined(SURFACE) || defined(GROUND)
    MaterialSample(tint, albedo, normal, smoothness, metallic, occlusion);
#endif
    vec3 toSun = -uSunDirection;
    // Shadows follow the true surface; the bent normal only shades.
    float geometricFacing = dot(geometric, toSun);
    float shadow = geometricFacing > 0.0 ? SunShadow(geometric, geometricFacing) : 1.0;
    float diffuse = max(dot(normal, toSun), 0.0) * step(0.0, geometricFacing + 0.05);
    vec3 ambient = mix(uAmbientGround, uAmbientSky, normal.y * 0.5 + 0.5) * occlusion;
    vec3 toEye = normalize(uCameraPosition - vWorldPosition);
    vec3 halfway = normalize(toSun + toEye);
    float shininess = exp2(smoothness * 9.0 + 2.0);
    float specular = pow(max(dot(normal, halfway), 0.0), shininess) * (smoothness * 0.35 + metallic * 0.6) * diffuse;
    vec3 specularColor = mix(vec3(1.0), albedo, metallic);
    vec3 lit = albedo * (1.0 - metallic * 0.6) * (ambient + uSunColor * diffuse * shadow)
        + uSunColor * specularColor * specular * shadow + uEmission;
    vec3 rgb = ApplyFog(ToneMap(lit));
#else
    vec3 rgb = ApplyFog(color.rgb);
#endif
#endif
    float alpha = uBlend == 0 ? 1.0 : clamp(color.a, 0.0, 1.0);
    vec3 encoded = LinearToSrgb(rgb) + Dither();
    if (uBlend == 2) fragColor = vec4(encoded * alpha, 1.0);
    else fragColor = vec4(encoded, alpha);
}
