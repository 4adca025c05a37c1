namespace HarvestRace.Desktop.Rendering;

/// <summary>GLSL of the three materials: lit solids, grass blades and soft ground blobs.</summary>
internal static class ShaderSources
{
    // Shared by solids and blades: sun, sky-and-ground ambient, and distance haze toward the sky colour.
    private const string Lighting = """
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        uniform vec3 skyColor;
        uniform vec2 haze;
        vec3 shade(vec3 albedo, vec3 normal, vec3 position, float sunShare)
        {
            float sun = max(dot(normal, -sunDirection), 0.0) * sunShare;
            float up = 0.5 + 0.5 * normal.y;
            vec3 ambient = mix(vec3(0.36, 0.33, 0.30), vec3(0.62, 0.68, 0.78), up);
            vec3 lit = albedo * (ambient * 0.85 + vec3(1.0, 0.95, 0.84) * sun * 0.72);
            float d = length(position - viewPosition);
            float h = clamp((d - haze.x) / max(haze.y - haze.x, 0.001), 0.0, 1.0);
            return mix(lit, skyColor, h * 0.55);
        }
        """;

    public const string SolidVertex = """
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

    public const string SolidFragment = """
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
            finalColor = vec4(shade(albedo.rgb, n, fragPosition, 1.0), albedo.a);
        }
        """;

    // One triangle per blade. vertexTexCoord: x = side (-1 / +1 at the base, 0 at the tip), y = 0 base, 1 tip.
    // vertexTexCoord2: x = blade length, y = blade half-width. The blade faces the viewer, sways a little,
    // and bends away from the mower at "moverPosition".
    public const string GrassVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 viewPosition;
        uniform vec3 moverPosition;
        uniform float moverRadius;
        uniform float time;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragHeight;
        void main()
        {
            vec3 base = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 up = vec3(matModel * vec4(vertexNormal, 0.0));
            up = dot(up, up) > 1e-6 ? normalize(up) : vec3(0.0, 1.0, 0.0);
            float len = vertexTexCoord2.x;
            vec3 toEye = viewPosition - base;
            vec3 side = cross(up, toEye);
            side = dot(side, side) > 1e-8 ? normalize(side) : vec3(1.0, 0.0, 0.0);

            vec3 tip = base + up * len;
            float phase = base.x * 0.37 + base.z * 0.29;
            tip += vec3(sin(time * 1.6 + phase), 0.0, cos(time * 1.3 + phase * 1.7)) * (0.07 * len);

            vec2 away = base.xz - moverPosition.xz;
            float dist = length(away);
            if (dist < moverRadius && dist > 1e-4)
            {
                float push = 1.0 - dist / moverRadius;
                push *= push;
                tip.xz += away / dist * (push * len * 0.9);
                tip.y -= push * len * 0.55;
            }

            float atTip = vertexTexCoord.y;
            vec3 position = mix(base + side * (vertexTexCoord.x * vertexTexCoord2.y), tip, atTip);
            fragPosition = position;
            fragNormal = normalize(mix(up, normalize(toEye), 0.35));
            fragColor = vertexColor;
            fragHeight = atTip;
            gl_Position = matProjection * matView * vec4(position, 1.0);
        }
        """;

    public const string GrassFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragHeight;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec3 albedo = fragColor.rgb * mix(0.5, 1.12, fragHeight);
            finalColor = vec4(shade(albedo, normalize(fragNormal), fragPosition, 0.8), 1.0);
        }
        """;

    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlobFragment = """
        #version 330
        in vec2 fragUv;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragUv - vec2(0.5)) * 2.0;
            float a = 1.0 - smoothstep(0.35, 1.0, r);
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * a);
        }
        """;
}
