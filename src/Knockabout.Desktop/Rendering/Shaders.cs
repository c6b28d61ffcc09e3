namespace Knockabout.Desktop.Rendering;

/// <summary>
/// GLSL for the lit, shadowed, fogged scene and its shadow pass. Every mesh is drawn instanced.
/// Features are compiled in (<see cref="Lit"/>) rather than switched by uniforms: a software rasteriser
/// runs both sides of a uniform branch for every pixel.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The lit program with shadow taps (0, 1 or 4; filtered by the hardware when <paramref name="filtered"/>, else
    /// 4 or 9 plain ones), the ground's looks (<see cref="GroundLooks"/>: patches of colour, mown stripes, grid lines)
    /// and one point light (a blast's flash) compiled in or out.
    /// </summary>
    public static (string Vertex, string Fragment) Lit(int shadowTaps, int ground, bool point = false, bool filtered = false, bool dissolving = false)
    {
        var defines = $"#version 330\n#define SHADOW_TAPS {shadowTaps}\n#define GRID {(ground != 0 ? 1 : 0)}\n#define POINT {(point ? 1 : 0)}\n" +
            $"#define PCF {(filtered ? 1 : 0)}\n#define DISSOLVE {(dissolving ? 1 : 0)}\n#define PATCHES {ground & Patches}\n" +
            $"#define STRIPES {((ground & Stripes) != 0 ? 1 : 0)}\n#define LINES {((ground & Lines) != 0 ? 1 : 0)}\n";
        return (defines + LitVertexBody, defines + LitFragmentBody);
    }

    public const int Patches = 1, Stripes = 2, Lines = 4;

    /// <summary>Which of the ground's looks a material has: only those are paid for, per pixel.</summary>
    public static int GroundLooks(Knockabout.Engine.Rendering.Material m) =>
        (m.colorVariation > 0f ? Patches : 0) | (m.stripeWidth > 0f ? Stripes : 0) | (m.gridSpacing > 0f ? Lines : 0);

    // Light is worked out per vertex as two numbers (how much the normal faces up, and the sun's
    // diffuse factor) and turned into colour per pixel: triangle setup on a software rasteriser runs on
    // one thread and grows with every interpolated float, pixels spread over all cores. What pixels need
    // besides — fog factor, grid and light-space coordinates — is affine in the world position, so
    // perspective-correct interpolation gives it exactly even across the ground's huge triangles.
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 sunDirection;
        uniform vec4 fogPlane;
        uniform vec3 eye;
        out vec4 vTerms;
        #if SHADOW_TAPS > 0
        uniform mat4 lightVP;
        out vec3 vShadow;
        #endif
        #if GRID
        out vec2 vGrid;
        #endif
        #if POINT
        out vec3 vWorld;
        out vec3 vNormal;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // rotation times scale: dividing by the squared axis lengths gives the inverse transpose without inverting
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / s2));
            float nl = dot(n, -sunDirection);
        #if GRID
            float rim = 0.0;
        #else
            // a rim of sky light where the surface turns away from the eye: silhouettes read against the lawn
            float facing = 1.0 - max(dot(n, normalize(eye - world.xyz)), 0.0);
            float rim = facing * facing * facing * (0.55 + 0.45 * n.y);
        #endif
            vTerms = vec4(n.y * 0.5 + 0.5, max(nl, 0.0), dot(world, fogPlane), rim);
        #if SHADOW_TAPS > 0
            vec3 p = (lightVP * world).xyz * 0.5 + 0.5;
            vShadow = vec3(p.xy, p.z - max(0.0025 * (1.0 - nl), 0.0008));
        #endif
        #if GRID
            vGrid = world.xz;
        #endif
        #if POINT
            vWorld = world.xyz;
            vNormal = n;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragmentBody = """
        in vec4 vTerms;
        uniform vec4 colDiffuse;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        out vec4 finalColor;
        #if SHADOW_TAPS > 0
        in vec3 vShadow;
        #if PCF
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowStrength;
        uniform float shadowTexel;
        #endif
        #if GRID
        in vec2 vGrid;
        uniform vec4 gridColor;
        // x grid spacing (0 none), y the line's half width in cells, z stripe width (0 none), w patchiness
        uniform vec4 groundLook;
        #endif
        #if POINT
        in vec3 vWorld;
        in vec3 vNormal;
        // xyz the light's position, w one over its range
        uniform vec4 pointLight;
        uniform vec3 pointColor;
        #endif
        #if DISSOLVE
        uniform float dissolve;
        #endif
        #if GRID
        // a sine good to 6 % of its swing, a parabola per half turn: a software rasteriser's exact one costs several
        // times as much, and the ground's waves only need the shape
        float wave(float x)
        {
            float t = fract(x * 0.15915494 + 0.5) * 2.0 - 1.0;
            return 4.0 * t * (1.0 - abs(t));
        }
        #endif
        void main()
        {
        #if DISSOLVE
            // a fixed scatter of screen pixels drops out as the surface dissolves: no blending, no sorting
            if (fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) < dissolve)
                discard;
        #endif
            vec3 base = colDiffuse.rgb;
        #if GRID
            vec2 w = vGrid;
        #if PATCHES
            // broad patches of lighter and darker grass: two bent waves, no texture to fetch
            float patch = wave(w.x * 0.13 + wave(w.y * 0.09) * 2.1) * wave(w.y * 0.11 + wave(w.x * 0.07) * 1.9);
            base *= 1.0 + groundLook.w * patch;
        #endif
        #if STRIPES
            // mown stripes: bands along Z, their edge softened over one pixel's footprint
            float band = wave(w.x * (3.14159265 / max(groundLook.z, 0.01)));
            float stripe = smoothstep(-1.0, 1.0, band / max(fwidth(band) * 1.5, 0.02)) * 2.0 - 1.0;
            base *= 1.0 + 0.045 * stripe;
        #endif
        #if LINES
            // distance to the nearest grid line in cells, softened over one pixel's footprint
            vec2 cells = w / max(groundLook.x, 0.001);
            vec2 g = abs(fract(cells + 0.5) - 0.5);
            vec2 fw = fwidth(cells);
            float line = 1.0 - smoothstep(groundLook.y, groundLook.y + fw.x + fw.y, min(g.x, g.y));
            base = mix(base, gridColor.rgb, line * gridColor.a);
        #endif
        #endif
            float sun = vTerms.y;
        #if SHADOW_TAPS > 0
            float lit = 0.0;
            #if PCF
            // each tap is filtered by the hardware over its four nearest texels: smooth edges from few taps
            #if SHADOW_TAPS == 1
            lit = texture(shadowMap, vShadow);
            #else
            lit += texture(shadowMap, vShadow + vec3(vec2(-0.5, -1.2) * shadowTexel, 0.0));
            lit += texture(shadowMap, vShadow + vec3(vec2(1.2, -0.5) * shadowTexel, 0.0));
            lit += texture(shadowMap, vShadow + vec3(vec2(0.5, 1.2) * shadowTexel, 0.0));
            lit += texture(shadowMap, vShadow + vec3(vec2(-1.2, 0.5) * shadowTexel, 0.0));
            lit *= 0.25;
            #endif
            #elif SHADOW_TAPS == 4 || SHADOW_TAPS == 1
            lit += step(vShadow.z, texture(shadowMap, vShadow.xy + vec2(-0.6, -1.4) * shadowTexel).r);
            lit += step(vShadow.z, texture(shadowMap, vShadow.xy + vec2(1.4, -0.6) * shadowTexel).r);
            lit += step(vShadow.z, texture(shadowMap, vShadow.xy + vec2(0.6, 1.4) * shadowTexel).r);
            lit += step(vShadow.z, texture(shadowMap, vShadow.xy + vec2(-1.4, 0.6) * shadowTexel).r);
            lit *= 0.25;
            #else
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += step(vShadow.z, texture(shadowMap, vShadow.xy + vec2(x, y) * 1.3 * shadowTexel).r);
            lit *= 1.0 / 9.0;
            #endif
            // shadows fade out towards the edge of the map instead of stopping on a line
            vec2 e = abs(vShadow.xy - 0.5);
            float fade = clamp((0.5 - max(e.x, e.y)) * 16.0, 0.0, 1.0);
            sun *= 1.0 - shadowStrength * fade * (1.0 - lit);
        #endif
            vec3 light = mix(ambientGround, ambientSky, vTerms.x) * (1.0 + vTerms.w) + sunColor * sun;
        #if POINT
            // per pixel: the ground's triangles are far larger than the flash; wrapped so that a floor
            // lit from the side still glows
            vec3 d = pointLight.xyz - vWorld;
            float dist = length(d);
            float fall = clamp(1.0 - dist * pointLight.w, 0.0, 1.0);
            float wrap = dot(normalize(vNormal), d / max(dist, 0.001)) * 0.5 + 0.5;
            light += pointColor * (fall * fall * wrap);
        #endif
            finalColor = vec4(mix(base * light, fogColor, clamp(vTerms.z, 0.0, 1.0)), colDiffuse.a);
        }
        """;

    /// <summary>
    /// Contact shadows: a flat unit square laid on the ground under a body, darkest in the middle and gone at
    /// its edge. How dark is carried in the instance's height scale, which a flat square does not otherwise use.
    /// </summary>
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 vBlob;
        void main()
        {
            vBlob = vec3(vertexPosition.xz * 2.0, length(instanceTransform[1].xyz));
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlobFragment = """
        #version 330
        in vec3 vBlob;
        uniform vec4 colDiffuse;
        // 1 fades all the way from the middle (a contact shadow); higher keeps it solid to a crisp rim (a splat)
        uniform float hardness;
        out vec4 finalColor;
        void main()
        {
            float r = clamp((1.0 - dot(vBlob.xy, vBlob.xy)) * hardness, 0.0, 1.0);
            finalColor = vec4(colDiffuse.rgb, r * r * vBlob.z);
        }
        """;

    /// <summary>
    /// A soft particle through the immediate batch: the texture coordinate is the offset from its middle in radii,
    /// and its colour's alpha fades to nothing at one radius.
    /// </summary>
    public const string SoftVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 vOffset;
        out vec4 vColor;
        void main()
        {
            vOffset = vertexTexCoord;
            vColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SoftFragment = """
        #version 330
        in vec2 vOffset;
        in vec4 vColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(vColor.rgb, vColor.a * max(1.0 - length(vOffset), 0.0)); }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
