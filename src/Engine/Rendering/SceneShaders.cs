namespace Engine;

/// <summary>
/// GLSL 330 sources of the window's scene shaders. Each comes in a plain and an instanced form (the model matrix
/// per instance instead of per draw), and the lit one with or without the alpha cut-out: a shader that may
/// discard loses the early depth test, which a software rasteriser depends on.
/// </summary>
internal static class SceneShaders
{
    /// <summary>
    /// Where both instanced forms take the model matrix (four locations from here on), clear of the mesh's own
    /// attributes (0 to 7). A mesh keeps its attribute bindings in its vertex array, which each instanced draw changes:
    /// left to the linker, the depth shader put the matrix where the lit one reads the normal and colour, so a mesh
    /// instanced into the shadow map was then drawn with its matrix for colours.
    /// </summary>
    public const int InstanceAttribute = 12;

    const string InstanceInput = "layout(location = 12) in mat4 instanceTransform;";

    const string InstancedHeader = """
        #version 330
        #define INSTANCED
        """;

    const string GatherHeader = """
        #version 330
        #extension GL_ARB_texture_gather : require
        #define GATHER
        """;

    /// <summary>The lit vertex shader; instanced takes the model matrix from the vertex attribute "instanceTransform".</summary>
    public static string LitVertexFor(bool instanced) => instanced ? LitVertex.Replace("#version 330", InstancedHeader) : LitVertex;

    /// <summary>The lit fragment shader; cutout discards see-through texels, gather reads the four shadow texels in one fetch.</summary>
    public static string LitFragmentFor(bool cutout, bool gather)
    {
        var header = "#version 330";
        if (gather) header = GatherHeader;
        if (cutout) header += "\n#define CUTOUT";
        return LitFragment.Replace("#version 330", header);
    }

    public static string DepthVertexFor(bool instanced) => instanced ? DepthVertex.Replace("#version 330", InstancedHeader) : DepthVertex;

    public const string LitVertex = $$"""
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
        #ifdef INSTANCED
        {{InstanceInput}}
        #endif
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
        #ifdef INSTANCED
            // Instances are drawn only with even scale, so the model matrix turns normals as it turns the mesh.
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPos = world.xyz;
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragLight = lightVP * world;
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
        uniform float shadowBias;   // depth per texel of the map
        uniform vec2 shadowCentre;  // the middle of the shadowed square; the map wraps round it
        out vec4 finalColor;

        float sunVisibility(float ndl)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            vec2 edge = abs(p.xy - shadowCentre) * 2.0;
            float rim = max(edge.x, edge.y);
            if (rim >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadowBias * (1.5 + 3.0 * (1.0 - ndl));
            float lit = 0.0;
        #ifdef GATHER
            // The same four texels as the four taps below, in one fetch.
            lit = dot(step(vec4(p.z - bias), textureGather(shadowMap, p.xy)), vec4(1.0));
        #else
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2( 0.5, -0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-0.5,  0.5) * shadowTexel).r ? 0.0 : 1.0;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2( 0.5,  0.5) * shadowTexel).r ? 0.0 : 1.0;
        #endif
            // Fade out towards the edge of the shadowed area rather than cutting off.
            return mix(lit * 0.25, 1.0, smoothstep(0.8, 1.0, rim));
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
        #ifdef CUTOUT
            if (base.a < 0.01) discard;
        #endif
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

    public const string DepthVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        #ifdef INSTANCED
        {{InstanceInput}}
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        #else
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #endif
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
