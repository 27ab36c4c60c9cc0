namespace Engine.Desktop.Rendering;

/// <summary>GLSL 330 sources (Mesa's software GL runs them). Attribute and uniform names are the ones raylib binds.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib hands instanced draws mvp = view * projection and each instance's model matrix as an attribute.
    // Location 8 keeps the matrix clear of raylib's default tangent and second texcoord slots (4 and 5).
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    // Directional light plus a sky-tinted ambient, a soft highlight and a faint rim, in display (sRGB) values.
    // Normals arrive unnormalised: a zero or cancelled one (a double-wound face whose recomputed normals sum to
    // nothing) is replaced by the face's own normal from the screen-space derivatives of the position, turned to the
    // viewer, so no surface goes black for want of a normal.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float smoothness;
        uniform float doubleSided;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 n;
            if (length(fragNormal) > 1e-3)
            {
                n = normalize(fragNormal);
                if (doubleSided > 0.5 && dot(n, v) < 0.0) n = -n;
            }
            else
            {
                n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
                if (dot(n, v) < 0.0) n = -n;
            }
            vec3 l = normalize(-lightDir);
            float ndl = max(dot(n, l), 0.0);
            vec3 ambient = ambientColor * (0.8 + 0.3 * n.y);
            vec3 h = normalize(l + v);
            float shininess = mix(6.0, 80.0, smoothness);
            float spec = ndl > 0.0 ? smoothness * 0.55 * pow(max(dot(n, h), 0.0), shininess) : 0.0;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
            vec3 rgb = base.rgb * (ambient + lightColor * ndl * 0.8) + lightColor * spec + ambientColor * rim;
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
