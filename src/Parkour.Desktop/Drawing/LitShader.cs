namespace Parkour.Desktop;

/// <summary>Soft directional light with a sky/ground fill: shapes read as solid without harsh shadows.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = base.rgb * (0.40 + 0.20 * sky + 0.52 * diffuse);
            // A touch of rim light keeps silhouettes apart from a sky of a similar colour.
            float rim = pow(1.0 - max(n.z, 0.0), 3.0) * 0.08;
            finalColor = vec4(mix(lit + rim, base.rgb, unlit), base.a);
        }
        """;
}
