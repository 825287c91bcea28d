namespace Desktop;

/// <summary>The lit shaders: one directional light, hemisphere ambient, two-sided lighting and linear fog.
/// The per-part shader takes colour and flags as uniforms; the instanced one takes them per instance.
/// Both share the same lighting function; the per-part shader also multiplies in the material's texture
/// (raylib's white texture when it has none).</summary>
public static class Shaders
{
    public const string LitVs = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPos;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragTexCoord;
void main() {
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    /// <summary>Scene uniforms and the shading of one fragment.</summary>
    private const string Lighting = @"
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambSky;
uniform vec3 ambEquator;
uniform vec3 ambGround;
uniform vec3 viewPos;
uniform int fogOn;
uniform vec3 fogColor;
uniform vec2 fogRange;
out vec4 finalColor;
vec4 shade(vec3 pos, vec3 normal, vec4 base, vec3 emission, bool unlit) {
    vec3 toEye = normalize(viewPos - pos);
    vec3 n = normalize(normal);
    if (dot(n, toEye) < 0.0) n = -n;
    vec3 col;
    if (unlit) {
        col = base.rgb;
    } else {
        float h = n.y;
        vec3 amb = h >= 0.0 ? mix(ambEquator, ambSky, h) : mix(ambEquator, ambGround, -h);
        float diff = max(dot(n, -lightDir), 0.0);
        vec3 halfV = normalize(-lightDir + toEye);
        float specular = pow(max(dot(n, halfV), 0.0), 32.0) * 0.18;
        float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;
        col = base.rgb * (amb + lightColor * diff) + lightColor * specular + vec3(rim);
    }
    col += emission;
    if (fogOn == 1) {
        float d = length(viewPos - pos);
        float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        col = mix(col, fogColor, f);
    }
    return vec4(col, base.a);
}
";

    public const string LitFs = @"#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform int unlit;
" + Lighting + @"
void main() {
    // texture rows are stored from the top and v runs up the surface
    vec4 texel = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
    finalColor = shade(fragPos, fragNormal, colDiffuse * fragColor * texel, emission, unlit == 1);
}";

    public const string InstancedFs = @"#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
in vec4 fragExtra;
" + Lighting + @"
void main() {
    finalColor = shade(fragPos, fragNormal, fragColor, fragExtra.rgb, fragExtra.a > 0.5);
}";
}
