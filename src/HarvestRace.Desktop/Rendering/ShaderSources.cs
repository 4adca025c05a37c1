namespace HarvestRace.Desktop.Rendering;

/// <summary>GLSL of the materials: lit solids, two-sided scene meshes, grass blades, soft ground blobs and the sky.</summary>
internal static class ShaderSources
{
    // Shared by solids and blades: sun, sky-and-ground ambient, and distance haze toward the sky colour.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        uniform vec3 skyColor;
        uniform vec2 haze;
        vec3 light(vec3 albedo, vec3 normal)
        {
            float sun = max(dot(normal, -sunDirection), 0.0);
            float up = 0.5 + 0.5 * normal.y;
            vec3 ambient = mix(vec3(0.36, 0.33, 0.30), vec3(0.62, 0.68, 0.78), up);
            return albedo * (ambient * 0.85 + vec3(1.0, 0.95, 0.84) * sun * 0.72);
        }
        vec3 hazedAt(vec3 color, float distance)
        {
            float h = clamp((distance - haze.x) / max(haze.y - haze.x, 0.001), 0.0, 1.0);
            return mix(color, skyColor, h * 0.55);
        }
        vec3 hazed(vec3 color, vec3 position)
        {
            return hazedAt(color, length(position - viewPosition));
        }
        """;

    // The frame's shapes arrive placed and one-sided, and are flat or gently curved: lighting them per corner
    // looks the same as per pixel. The haze still needs each pixel's distance from the eye, which its depth and
    // place on screen give without any per-pixel input: software GL pays for every value it interpolates.
    public const string SolidVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float depthBias;
        out vec4 fragColor;
        """ + Lighting + """

        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 albedo = colDiffuse * vertexColor;
            fragColor = vec4(light(albedo.rgb, n), albedo.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z -= depthBias * gl_Position.w;
        }
        """;

    public const string SolidFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 viewRay;   // x, y: view slope per pixel; z, w: slope at the screen's edge
        uniform vec2 clipRange; // near, far
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            float n = clipRange.x;
            float f = clipRange.y;
            float depth = 2.0 * n * f / (f + n - (gl_FragCoord.z * 2.0 - 1.0) * (f - n));
            vec2 slope = gl_FragCoord.xy * viewRay.xy - viewRay.zw;
            finalColor = vec4(hazedAt(fragColor.rgb, depth * sqrt(1.0 + dot(slope, slope))), fragColor.a);
        }
        """;

    // Scene meshes may be wound either way and are drawn from both sides, so their light follows the face seen.
    public const string TwoSidedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string TwoSidedFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec4 albedo = colDiffuse * fragColor;
            finalColor = vec4(hazed(light(albedo.rgb, n), fragPosition), albedo.a);
        }
        """;

    // One triangle per blade, lit when the patch was uploaded. The two base corners stand on the blade's point
    // with its half-width (over HalfWidthScale) in alpha, and are spread apart here along a direction hashed
    // from the point, by "widthScale" more for a far cell drawn thinned out; the tip holds its bend, the
    // blade's length over BendScale, and sways a little and bends away from the mower at "moverPosition".
    // Far blades fade toward the sky. Software GL runs this for every corner of every blade, so it stays
    // branch-free and cheap: parabola waves rather than sin and cos, and one premultiplied view-projection.
    public const string GrassVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 viewProjection;
        uniform vec3 viewPosition;
        uniform vec3 skyColor;
        uniform vec2 haze;
        uniform vec3 moverPosition;
        uniform float moverRadius;
        uniform float time;
        uniform float widthScale;
        out vec4 fragColor;
        // A smooth wave between -1 and 1 of period 2 pi, close to sin.
        vec2 wave(vec2 x)
        {
            vec2 t = fract(x * 0.15915494) * 2.0 - 1.0;
            return -4.0 * t * (1.0 - abs(t));
        }
        void main()
        {
            int corner = gl_VertexID % 3;
            float tip = float(corner == 2);
            uint h = floatBitsToUint(vertexPosition.x) * 73856093u ^ floatBitsToUint(vertexPosition.z) * 19349663u;
            h ^= h >> 13u;
            h *= 0x5bd1e995u;
            h ^= h >> 15u;
            float yaw = float(h) * 7.3145904e-10;
            vec2 across = wave(vec2(yaw + 1.5707963, yaw));
            float spread = (1.0 - tip) * (float(corner) * 2.0 - 1.0) * vertexColor.a * 0.5 * widthScale;
            vec3 p = vec3(matModel * vec4(vertexPosition + vec3(across.x, 0.0, across.y) * spread, 1.0));
            float bend = tip * vertexColor.a * 2.55;
            float phase = p.x * 0.37 + p.z * 0.29;
            vec2 sway = wave(vec2(time * 1.6 + phase, time * 1.3 + phase * 1.7 + 1.5707963));
            p.xz += sway * (0.07 * bend);
            vec2 away = p.xz - moverPosition.xz;
            float inverse = inversesqrt(max(dot(away, away), 1e-8));
            float push = max(1.0 - 1.0 / (inverse * moverRadius), 0.0);
            push *= push * bend;
            p.xz += away * (inverse * push * 0.9);
            p.y -= push * 0.55;
            float h2 = clamp((length(p - viewPosition) - haze.x) / max(haze.y - haze.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(vertexColor.rgb, skyColor, h2 * 0.55), 1.0);
            gl_Position = viewProjection * vec4(p, 1.0);
        }
        """;

    /// <summary>The longest bend a grass tip's alpha can hold, in world units (see the grass vertex shader).</summary>
    public const float BendScale = 2.55f;

    /// <summary>The widest half-width a grass base corner's alpha can hold, in world units.</summary>
    public const float HalfWidthScale = 0.5f;

    /// <summary>The colour each corner was given, blended across the triangle: grass blades and the sky.</summary>
    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // Soft round blobs (shadows, particles): the quad's texture coordinates give the distance from its middle.
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlobFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragUv - vec2(0.5)) * 2.0;
            float a = 1.0 - smoothstep(0.35, 1.0, r);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;

    // The sky behind everything: corners given in clip space on the far plane, so only the pixels nothing else
    // covered pass the depth test; plain colours, no texture to sample.
    public const string BackdropVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition, 1.0);
        }
        """;
}
