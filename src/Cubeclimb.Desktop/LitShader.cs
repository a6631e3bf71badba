/*
 * Holds the GLSL source of a vertex and a fragment stage, linked by the names and types of their
 * shared variables, so an out in the first must match its in in the second.
 */
namespace Cubeclimb.Desktop;

/// <summary>
/// The one shader every mesh is drawn with: vertex colour times texture, lit by one directional
/// light plus sky light, faded into the background colour with distance.
/// </summary>
public static class LitShader
{
    /// <summary>
    /// Position and normal pass on without a model matrix, so meshes must already be in world
    /// space, as MeshBatch's are, for light and fog to come out right.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vertexNormal;
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir must be unit length and point towards the light. An upward face under an overhead
    /// light gets 0.42 + 0.45 + 0.18 = 1.05, a downward one 0.42. Fog stops at 0.65, reached near d
    /// = 1.02, so distant shapes stay visible.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 rgb = c.rgb * (0.42 + 0.45 * sun + 0.18 * sky);
            float d = length(fragPos - viewPos) * fogDensity;
            rgb = mix(rgb, fogColor.rgb, clamp(1.0 - exp(-d * d), 0.0, 0.65));
            finalColor = vec4(rgb, c.a);
        }
        """;
}
