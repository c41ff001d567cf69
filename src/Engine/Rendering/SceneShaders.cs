namespace Engine;

/// <summary>GLSL 330 sources of the window's scene shaders.</summary>
internal static class SceneShaders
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
        uniform mat4 lightVP;
        uniform vec4 uvTransform; // xy tiling, zw offset
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            fragLight = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D shadowMap;
        uniform vec3 sunDir;        // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;      // start, end; end <= start means no fog
        uniform int unlit;
        uniform int shadowOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        float sunVisibility(float ndl)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float rim = max(edge.x, edge.y);
            if (rim >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadowTexel * (1.5 + 3.0 * (1.0 - ndl));
            float lit = 0.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2( 0.5, -0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.5,  0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2( 0.5,  0.5) * shadowTexel).r ? 0.0 : 1.0;
            // Fade out towards the edge of the shadowed area rather than cutting off.
            return mix(lit * 0.25, 1.0, smoothstep(0.8, 1.0, rim));
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            if (base.a < 0.01) discard;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float ndl = max(dot(n, -sunDir), 0.0);
                float vis = (shadowOn == 1 && ndl > 0.0) ? sunVisibility(ndl) : 1.0;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                rgb *= ambient + sunColor * ndl * vis;
                if (fogRange.y > fogRange.x)
                {
                    float f = clamp((distance(fragPos, cameraPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                    rgb = mix(rgb, fogColor, f);
                }
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
