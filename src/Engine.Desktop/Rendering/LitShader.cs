namespace Engine.Desktop.Rendering;

/// <summary>
/// GLSL of the lit and unlit scene shaders (one source, three variants: instanced, instanced for opaque single-sided
/// parts, and single; and the merged draw's, whose vertices come lit). The light is worked out
/// per vertex: flat-shaded meshes reach the GPU with a vertex per face corner and the face's normal, so that is exact
/// for them, and it leaves the pixels (the software rasteriser's whole cost) only the fog to do, from how far into
/// the fog each vertex is.
/// </summary>
static class LitShader
{
    /// <summary>How far into the fog a vertex this far from the eye is, unclamped: every vertex stage works it out alike.</summary>
    const string FogShare = """
        uniform vec2 fogRange;
        float fogShare(float d) { return (d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001); }
        """;

    public const string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec4 tintColor;
        #endif
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 options; // x flat shading (done at upload), y lit, z double-sided
        uniform vec3 viewPos;
        {{FogShare}}
        #ifdef ONE_SIDED
        out vec4 fragLit; // w: how far into the fog, unclamped
        #else
        out vec4 fragFront;
        out vec4 fragBack; // w: how far into the fog, unclamped
        #endif

        vec3 shade(vec3 col, vec3 n, vec4 tint)
        {
            if (options.y > 0.5)
            {
                float ndl = dot(n, -lightDir);
                // Half direct, half wrapped: soft light that still separates the faces.
                float diff = 0.55 * max(ndl, 0.0) + 0.45 * clamp((ndl + 0.6) / 1.6, 0.0, 1.0);
                vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                col = col * (amb + lightColor * diff);
            }
            return mix(col, tint.rgb, tint.a);
        }

        void main()
        {
            vec4 colour;
            vec4 tint;
        #ifdef INSTANCED
            mat4 m = instanceTransform;
            // The spare bottom row carries the instance's colour and tint, 8 bits a channel, 3 per float.
            float a = m[0][3], b = m[1][3], c = m[2][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            colour = vec4(mod(a, 256.0), mod(floor(a / 256.0), 256.0), floor(a / 65536.0), mod(b, 256.0)) / 255.0;
            tint = vec4(mod(floor(b / 256.0), 256.0), floor(b / 65536.0), mod(c, 256.0), floor(c / 256.0)) / 255.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            gl_Position = mvp * wp;
        #else
            mat4 m = matModel;
            colour = colDiffuse * vertexColor;
            tint = tintColor;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            // Inverse-transpose of rotation times scale: divide by the squared axis lengths.
            vec3 s = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            vec3 n = mat3(m) * (vertexNormal / s);
            float len = length(n);
            n = len > 1e-8 ? n / len : vec3(0.0, 1.0, 0.0);
            // Carried as the fog's share of the way from its start to its end, not as a position: fewer values for
            // the rasteriser to spread over each triangle, and no division left for each pixel. Across a face the
            // distance barely strays from straight, and the fog only reads it coarsely; clamped per pixel.
            float fog = fogShare(length(viewPos - wp.xyz));
        #ifdef ONE_SIDED
            // opaque and seen from the front only: one colour, and the merged draw's pixels
            fragLit = vec4(shade(colour.rgb, n, tint), fog);
        #else
            fragFront = vec4(shade(colour.rgb, n, tint), colour.a);
            // the far side of a double-sided face, lit as seen from behind
            fragBack.rgb = options.z > 0.5 ? shade(colour.rgb, -n, tint) : fragFront.rgb;
            fragBack.w = fog;
        #endif
        }
        """;

    /// <summary>
    /// The merged draw's vertices arrive in the world already lit (the processor did shade() for them, corner by
    /// corner or face by face): only the projection and the fog's share are left here.
    /// </summary>
    public const string MergedVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in float vertexDistance;
        uniform mat4 mvp;
        {{FogShare}}
        out vec4 fragLit;

        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // how far into the fog, as the other variants give it
            fragLit = vec4(vertexColor.rgb, fogShare(vertexDistance));
        }
        """;

    /// <summary>
    /// The merged draw's pixels, and the opaque single-sided instanced parts': opaque and single-sided, so one colour and the fog's share reach the
    /// rasteriser, half the values of the other variants for it to set up per triangle and spread over each pixel.
    /// </summary>
    public const string MergedFragment = """
        #version 330
        in vec4 fragLit;
        uniform vec4 fogColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(mix(fragLit.rgb, fogColor.rgb, clamp(fragLit.w, 0.0, 1.0) * fogColor.a), 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 fragFront;
        in vec4 fragBack;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            // The faces we see are GL's back faces (the world is left-handed): GL's front is the far side.
            vec3 col = gl_FrontFacing ? fragBack.rgb : fragFront.rgb;
            float f = clamp(fragBack.w, 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor.rgb, f * fogColor.a), fragFront.a);
        }
        """;
}
