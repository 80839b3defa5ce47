namespace Engine.Desktop.Rendering;

/// <summary>GLSL of the lit and unlit scene shaders (one source, two variants: instanced and single).</summary>
static class LitShader
{
    public const string Vertex = """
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
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragTint;

        void main()
        {
        #ifdef INSTANCED
            mat4 m = instanceTransform;
            // The spare bottom row carries the instance's colour and tint, 8 bits a channel, 3 per float.
            float a = m[0][3], b = m[1][3], c = m[2][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragColor = vec4(mod(a, 256.0), mod(floor(a / 256.0), 256.0), floor(a / 65536.0), mod(b, 256.0)) / 255.0;
            fragTint = vec4(mod(floor(b / 256.0), 256.0), floor(b / 65536.0), mod(c, 256.0), floor(c / 256.0)) / 255.0;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            gl_Position = mvp * wp;
        #else
            mat4 m = matModel;
            fragColor = colDiffuse * vertexColor;
            fragTint = tintColor;
            vec4 wp = m * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            // Inverse-transpose of rotation times scale: divide by the squared axis lengths.
            vec3 s = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            fragNormal = mat3(m) * (vertexNormal / s);
            fragPos = wp.xyz;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragTint;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform vec4 options; // x flat shading, y lit, z double-sided
        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (options.x > 0.5)
            {
                // One normal per face from the screen derivatives: the low-poly look on welded meshes.
                vec3 fn = cross(dFdx(fragPos), dFdy(fragPos));
                if (dot(fn, fn) > 1e-14)
                {
                    fn = normalize(fn);
                    n = dot(fn, n) < 0.0 ? -fn : fn;
                }
            }
            vec3 toEye = viewPos - fragPos;
            if (options.z > 0.5 && dot(n, toEye) < 0.0) n = -n;
            vec3 col = fragColor.rgb;
            if (options.y > 0.5)
            {
                float ndl = dot(n, -lightDir);
                // Half direct, half wrapped: soft light that still separates the faces.
                float diff = 0.55 * max(ndl, 0.0) + 0.45 * clamp((ndl + 0.6) / 1.6, 0.0, 1.0);
                vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                col = col * (amb + lightColor * diff);
            }
            col = mix(col, fragTint.rgb, fragTint.a);
            float d = length(toEye);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            col = mix(col, fogColor.rgb, f * fogColor.a);
            finalColor = vec4(col, fragColor.a);
        }
        """;
}
