namespace Torvex.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the surface shaders. Attribute and matrix names are Raylib's, so DrawMesh
/// feeds them. A software renderer runs the fragment program for every pixel of every surface, so
/// the common cases get programs of their own that do only what they need: an untextured surface
/// under at most one light (the cube), and an unlit one (pictures, markers, glass tints). The
/// general program serves the rest; all three give the same colours for the same surface.
/// </summary>
static class Shaders
{
    public const int MaxLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;   // xy: scale, zw: offset
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Our UVs start at the bottom of a picture; GL samples its first (top) row at t = 0.
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Any surface, lit by up to four lights or unlit, textured or not.</summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform float gloss;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (lit == 0) { finalColor = base; return; }
            vec3 v = normalize(viewPos - fragPosition);
            vec3 n = normalize(fragNormal);
            if (dot(n, v) < 0.0) n = -n;
            vec3 diffuse = vec3(0.0);
            vec3 highlight = vec3(0.0);
            // Broad and faint when matte, tighter and brighter as the surface gets glossier.
            float shininess = mix(12.0, 80.0, gloss);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l = -normalize(lightDir[i]);
                float ndl = max(dot(n, l), 0.0);
                diffuse += lightColor[i] * ndl;
                if (ndl > 0.0)
                {
                    vec3 h = normalize(l + v);
                    highlight += lightColor[i] * pow(max(dot(n, h), 0.0), shininess) * gloss * 0.45;
                }
            }
            finalColor = vec4(base.rgb * (ambient + diffuse) + highlight, base.a);
        }
        """;

    /// <summary>Position and normal only: for surfaces without a picture.</summary>
    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The general program's lighting for one light and no picture, with what does not change over
    /// a surface (the direction to the light, the highlight's exponent and strength) worked out once
    /// per draw instead of once per pixel.
    /// </summary>
    public const string PlainLitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 toLight;
        uniform vec3 lightTint;
        uniform float shininess;
        uniform float highlightScale;
        out vec4 finalColor;
        void main()
        {
            vec3 v = normalize(viewPos - fragPosition);
            vec3 n = normalize(fragNormal);
            if (dot(n, v) < 0.0) n = -n;
            float ndl = max(dot(n, toLight), 0.0);
            vec3 h = normalize(toLight + v);
            float specular = ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * highlightScale : 0.0;
            finalColor = vec4(colDiffuse.rgb * (ambient + lightTint * ndl) + lightTint * specular, colDiffuse.a);
        }
        """;

    /// <summary>Colour times picture, nothing else.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;
}
