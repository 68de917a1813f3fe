namespace Engine.Desktop;

/// <summary>GLSL 330 sources. Attribute locations are fixed: 0 position, 1 UV, 2 normal, 3 colour, 8.. per instance.
/// Lighting and fog work in world space (engine coordinates); the view matrix carries the handedness flip.</summary>
internal static class Shaders
{
    private const string Lighting = @"
uniform vec3 lightDir;      // direction the light travels, world space
uniform vec3 lightColor;
uniform vec3 ambient;

// What the light makes of a white surface with normal n (1 everywhere when unlit).
vec3 light(vec3 n, float unlit)
{
    float lambert = max(dot(n, -lightDir), 0.0);
    return mix(ambient + lightColor * lambert, vec3(1.0), unlit);
}
";

    private const string Fog = @"
uniform vec4 fogColor;      // a = 1 when fog is on
uniform vec2 fogRange;      // start, end (distance from the camera)

vec3 fog(vec3 c, float dist)
{
    float f = fogColor.a * clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    return mix(c, fogColor.rgb, f);
}
";

    // Meshes are lit per vertex: their faces are flat, so the light is the same at every pixel of a face, and the
    // software renderer's time goes to pixels. The distance for the fog stays per pixel (large ground quads).
    private const string LitVertexBody = Lighting + @"
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
uniform mat4 matViewProj;
uniform vec4 uvTransform;   // scale xy, offset zw
uniform vec3 cameraPos;
uniform float unlit;
out vec3 fragFromEye;
out vec3 fragLight;
out vec2 fragUV;

void emit(mat4 model)
{
    vec4 world = model * vec4(vertexPosition, 1.0);
    fragFromEye = world.xyz - cameraPos;
    // Inverse-transpose of rotation × scale without an inverse: divide by the squared axis lengths.
    mat3 m = mat3(model);
    vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    fragLight = light(normalize(m * (vertexNormal / max(s2, vec3(1e-8)))), unlit);
    fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
    gl_Position = matViewProj * world;
}
";

    public const string LitVertex = "#version 330\n" + LitVertexBody + @"
uniform mat4 matModel;
void main() { emit(matModel); }
";

    public const string LitInstancedVertex = "#version 330\n" + LitVertexBody + @"
layout(location = 8) in mat4 instanceModel;
void main() { emit(instanceModel); }
";

    public const string LitFragment = "#version 330\n" + Fog + @"
in vec3 fragFromEye;
in vec3 fragLight;
in vec2 fragUV;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragUV) * colDiffuse;
    finalColor = vec4(fog(base.rgb * fragLight + emission, length(fragFromEye)), base.a);
}
";

    /// <summary>Spheres as camera-facing quads: each pixel casts its view ray at the sphere, so the silhouette,
    /// the normal and the depth are exact.</summary>
    public const string SphereVertex = @"#version 330
layout(location = 0) in vec3 vertexPosition;   // quad corner, -1..1
layout(location = 8) in vec4 instanceSphere;   // world centre, radius
uniform mat4 matView;
uniform mat4 matProjection;
out vec3 eyePos;
flat out vec3 eyeCentre;
flat out float radius;

void main()
{
    vec4 c = matView * vec4(instanceSphere.xyz, 1.0);
    float r = instanceSphere.w;
    eyeCentre = c.xyz;
    radius = r;
    // The quad sits on the near side of the sphere and is wide enough to cover its outline.
    vec3 p = vec3(c.xy + vertexPosition.xy * r * 1.05, c.z + r);
    eyePos = p;
    gl_Position = matProjection * vec4(p, 1.0);
}
";

    public const string SphereFragment = "#version 330\n" + Lighting + Fog + @"
in vec3 eyePos;
flat in vec3 eyeCentre;
flat in float radius;
uniform mat4 matProjection;
uniform mat4 eyeToWorld;    // back to world space for lighting (rotation part used)
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform float unlit;
out vec4 finalColor;

void main()
{
    vec3 d = normalize(eyePos);
    float b = dot(d, eyeCentre);
    float h = b * b - dot(eyeCentre, eyeCentre) + radius * radius;
    if (h < 0.0) discard;
    float t = b - sqrt(h);
    vec3 hit = d * t;
    vec3 nEye = (hit - eyeCentre) / radius;
    vec4 clip = matProjection * vec4(hit, 1.0);
    gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
    vec3 c = colDiffuse.rgb * light(normalize(mat3(eyeToWorld) * nEye), unlit) + emission;
    finalColor = vec4(fog(c, t), colDiffuse.a);
}
";

    /// <summary>Particles and trails through raylib's batch (position, UV, colour), fogged like the rest.</summary>
    public const string EffectVertex = @"#version 330
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matView;
out vec2 fragUV;
out vec4 fragColor;
out float fragDist;

void main()
{
    fragUV = vertexTexCoord;
    fragColor = vertexColor;
    fragDist = length((matView * vec4(vertexPosition, 1.0)).xyz);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    public const string EffectFragment = @"#version 330
in vec2 fragUV;
in vec4 fragColor;
in float fragDist;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 fogColor;
uniform vec2 fogRange;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragUV) * fragColor * colDiffuse;
    float f = fogColor.a * clamp((fragDist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
    finalColor = vec4(mix(c.rgb, fogColor.rgb, f), c.a * (1.0 - f));
}
";
}
