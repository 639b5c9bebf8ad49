namespace Cleave.Desktop.Rendering;

/// <summary>GLSL 330 sources of the desktop renderer.</summary>
internal static class Shaders
{
    /// <summary>
    /// The mesh shader, for textured materials or (<paramref name="textured"/> false) for untextured
    /// ones, nearly all the game's: the same light without texture coordinates and without a
    /// texture look-up for every pixel, which would read raylib's white texel.
    /// </summary>
    public static (string Vertex, string Fragment) Mesh(bool textured)
    {
        string head = textured ? "#version 330\n#define TEXTURED\n" : "#version 330\n";
        return (head + MESH_VS, head + MESH_FS);
    }

    /// <summary>Vertex stage of the mesh shader (after its version line): passes the world position on for flat shading.</summary>
    const string MESH_VS = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorld;
        out vec4 fragColor;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fragment stage of the mesh shader (after its version line): texture × material colour ×
    /// vertex colour (left out for a material that ignores it; batched runs carry it baked in), lit
    /// by one directional light and an ambient term. The normal is the face's own, taken from the
    /// screen derivatives of the world position, which gives the flat low-poly look whatever normals
    /// the mesh carries (cut pieces included). The world is left-handed and so is window space, so
    /// the face turned to the viewer is cross(dFdy, dFdx).
    /// </summary>
    const string MESH_FS = """
        in vec3 fragWorld;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform float vertexColors;
        out vec4 finalColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        void main()
        {
            vec4 base = colDiffuse * mix(vec4(1.0), fragColor, vertexColors);
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
            vec3 n = normalize(cross(dFdy(fragWorld), dFdx(fragWorld)));
            float d = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambient + lightColor * d);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    /// <summary>Full-screen vignette: the colour fades in toward the corners of the image (<c>resolution</c> pixels from <c>origin</c>, in window coordinates).</summary>
    public const string VIGNETTE_FS = """
        #version 330
        uniform vec2 resolution;
        uniform vec2 origin;
        uniform vec4 vignetteColor;
        uniform float intensity;
        uniform float smoothness;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = (gl_FragCoord.xy - origin) / resolution - 0.5;
            float r = length(uv) * 1.4142;
            float inner = 1.0 - clamp(intensity, 0.0, 1.0);
            float a = smoothstep(inner, inner + max(smoothness, 0.01), r) * clamp(intensity * 1.5, 0.0, 1.0);
            finalColor = vec4(vignetteColor.rgb, a * vignetteColor.a);
        }
        """;
}
