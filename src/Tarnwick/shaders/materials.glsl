// Textured materials, inserted into forward.frag for the SURFACE and GROUND variants.
in vec4 vPaint;

// Tangent and bitangent of a uv mapping from screen derivatives: solves dp = T du + B dv, so it holds in any frame.
mat3 UvFrame(vec3 normal, vec2 uv)
{
    vec3 dp1 = dFdx(vWorldPosition), dp2 = dFdy(vWorldPosition);
    vec2 duv1 = dFdx(uv), duv2 = dFdy(uv);
    float det = duv1.x * duv2.y - duv1.y * duv2.x;
    if (abs(det) < 1e-12) return mat3(vec3(0.0), vec3(0.0), normal);
    float s = sign(det);
    vec3 t = (dp1 * duv2.y - dp2 * duv1.y) * s;
    vec3 b = (dp2 * duv1.x - dp1 * duv2.x) * s;
    t = t - normal * dot(normal, t);
    b = b - normal * dot(normal, b);
    return mat3(normalize(t + 1e-20), normalize(b + 1e-20), normal);
}

#ifdef SURFACE
uniform sampler2D uBumpMap;
uniform sampler2D uMaskMap;
uniform int uHasBump;
uniform int uHasMask;
uniform vec3 uAlbedoMean;       // linear average of the albedo map, so the base colour is the average colour
uniform float uTile;            // uv units per texture repeat
uniform float uMetallic;
uniform float uBumpScale;

void MaterialSample(vec4 tint, inout vec3 albedo, inout vec3 normal, inout float smoothness, inout float metallic, inout float occlusion)
{
    vec2 uv = vUv / max(uTile, 1e-3);
    vec3 texel = texture(uMainTex, uv).rgb;
    albedo = uBaseColor.rgb * tint.rgb * texel / max(uAlbedoMean, vec3(0.02));
    if (uHasMask != 0)
    {
        vec3 mask = texture(uMaskMap, uv).rgb;
        occlusion = mask.r;
        smoothness = mask.g;
        metallic = uMetallic * mask.b;
    }
    else metallic = uMetallic;
    if (uHasBump != 0)
    {
        vec3 n = texture(uBumpMap, uv).xyz * 2.0 - 1.0;
        n.xy *= uBumpScale;
        mat3 frame = UvFrame(normal, uv);
        if (dot(frame[0], frame[0]) > 0.0) normal = normalize(frame * n);
    }
}
#endif

#ifdef GROUND
uniform sampler2D uGrassMap, uDirtMap, uSandMap, uRockMap, uSnowMap;
uniform sampler2D uGrassNormal, uDirtNormal, uSandNormal, uRockNormal, uSnowNormal;
uniform sampler2D uMacroMap;
uniform vec4 uLayerScales;      // metres per repeat near the eye: grass, dirt, sand, rock (snow uses grass's)
uniform float uFarScale;        // how many times larger the far repeat is
uniform vec2 uFarBlend;         // distance where the far repeat starts and fully joins in

struct Layer { vec4 albedo; vec3 bend; };

// One projection at two repeats, the far one mixed in with distance so repeats never line up from the seat.
void SamplePlane(sampler2D albedoMap, sampler2D normalMap, vec2 p, float scale, float far, float weight, inout vec4 albedo, inout vec2 bend)
{
    vec2 uvNear = p / scale, uvFar = p / (scale * uFarScale) + vec2(0.37, 0.61);
    vec4 a = texture(albedoMap, uvNear);
    vec2 n = texture(normalMap, uvNear).xy * 2.0 - 1.0;
    if (far > 0.0)
    {
        vec4 a2 = texture(albedoMap, uvFar);
        vec2 n2 = texture(normalMap, uvFar).xy * 2.0 - 1.0;
        a = mix(a, (a + a2) * 0.5, far);
        n = mix(n, n2 * 0.6 + n * 0.4, far);
    }
    albedo += a * weight;
    bend += n * weight;
}

Layer SampleLayer(sampler2D albedoMap, sampler2D normalMap, vec3 p, vec3 planes, float scale, float far)
{
    vec4 albedo = vec4(0.0);
    vec3 bend = vec3(0.0);
    vec2 b;
    if (planes.y > 0.02) { b = vec2(0.0); SamplePlane(albedoMap, normalMap, p.xz, scale, far, planes.y, albedo, b); bend += vec3(b.x, 0.0, b.y); }
    if (planes.x > 0.02) { b = vec2(0.0); SamplePlane(albedoMap, normalMap, p.zy, scale, far, planes.x, albedo, b); bend += vec3(0.0, b.y, b.x); }
    if (planes.z > 0.02) { b = vec2(0.0); SamplePlane(albedoMap, normalMap, p.xy, scale, far, planes.z, albedo, b); bend += vec3(b.x, b.y, 0.0); }
    float total = (planes.y > 0.02 ? planes.y : 0.0) + (planes.x > 0.02 ? planes.x : 0.0) + (planes.z > 0.02 ? planes.z : 0.0);
    Layer layer;
    layer.albedo = albedo / max(total, 1e-4);
    layer.bend = bend / max(total, 1e-4);
    return layer;
}

void MaterialSample(vec4 tint, inout vec3 albedo, inout vec3 normal, inout float smoothness, inout float metallic, inout float occlusion)
{
    vec4 paint = clamp(vPaint, 0.0, 1.0);
    float grassWeight = clamp(1.0 - paint.r - paint.g - paint.b - paint.a, 0.0, 1.0);
    vec3 p = vWorldPosition;
    // Triplanar: each axis's projection weighted by how squarely the surface faces it.
    vec3 planes = pow(abs(normal), vec3(4.0));
    planes /= dot(planes, vec3(1.0));
    float distance = length(p - uCameraPosition);
    float far = smoothstep(uFarBlend.x, uFarBlend.y, distance);

    float weights[5] = float[5](grassWeight, paint.r, paint.g, paint.b, paint.a);
    Layer layers[5];
    vec4 none = vec4(0.0);
    layers[0].albedo = none; layers[0].bend = vec3(0.0);
    layers[1] = layers[0]; layers[2] = layers[0]; layers[3] = layers[0]; layers[4] = layers[0];
    if (weights[0] > 0.01) layers[0] = SampleLayer(uGrassMap, uGrassNormal, p, planes, uLayerScales.x, far);
    if (weights[1] > 0.01) layers[1] = SampleLayer(uDirtMap, uDirtNormal, p, planes, uLayerScales.y, far);
    if (weights[2] > 0.01) layers[2] = SampleLayer(uSandMap, uSandNormal, p, planes, uLayerScales.z, far);
    if (weights[3] > 0.01) layers[3] = SampleLayer(uRockMap, uRockNormal, p, planes, uLayerScales.w, far);
    if (weights[4] > 0.01) layers[4] = SampleLayer(uSnowMap, uSnowNormal, p, planes, uLayerScales.x * 1.5, far);

    // Height-aware blend: where paint is mixed, the taller layer (pebbles, rock facets) shows through first.
    float top = 0.0;
    for (int i = 0; i < 5; i++) top = max(top, weights[i] + layers[i].albedo.a * 0.5 * step(0.01, weights[i]));
    vec4 mixed = vec4(0.0);
    vec3 bend = vec3(0.0);
    float total = 0.0;
    for (int i = 0; i < 5; i++)
    {
        if (weights[i] <= 0.01) continue;
        float w = max(weights[i] + layers[i].albedo.a * 0.5 - top + 0.3, 0.0) * weights[i];
        mixed += layers[i].albedo * w;
        bend += layers[i].bend * w;
        total += w;
    }
    mixed /= max(total, 1e-4);
    bend /= max(total, 1e-4);

    // Broad variation over tens and hundreds of metres: brightness and a slight warm or cool shift.
    vec3 macro = texture(uMacroMap, p.xz / 420.0).rgb * 0.6 + texture(uMacroMap, p.xz / 97.0 + vec2(0.3, 0.7)).rgb * 0.4;
    float shade = 0.82 + 0.36 * macro.r;
    vec3 hue = mix(vec3(1.04, 1.0, 0.92), vec3(0.95, 1.0, 1.05), macro.g);
    albedo = mixed.rgb * shade * hue * uBaseColor.rgb;
    normal = normalize(normal + bend * 0.9);
    smoothness = mix(0.08, 0.35, weights[4] * (1.0 - grassWeight));
    occlusion = mix(0.8, 1.0, mixed.a);
}
#endif
