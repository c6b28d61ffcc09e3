namespace Knockabout.Desktop.Rendering;

/// <summary>
/// GLSL for the lit, shadowed, fogged scene and its shadow pass. Every mesh is drawn instanced.
/// Features are compiled in (<see cref="Lit"/>) rather than switched by uniforms: a software rasteriser
/// runs both sides of a uniform branch for every pixel.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The lit program with shadow taps (0, 4 or 9), the ground grid and one point light (a blast's flash)
    /// compiled in or out.
    /// </summary>
    public static (string Vertex, string Fragment) Lit(int shadowTaps, bool grid, bool point = false)
    {
        var defines = $"#version 330\n#define SHADOW_TAPS {shadowTaps}\n#define GRID {(grid ? 1 : 0)}\n#define POINT {(point ? 1 : 0)}\n";
        return (defines + LitVertexBody, defines + LitFragmentBody);
    }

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
        out vec3 vTerms;
        #if SHADOW_TAPS > 0
        uniform mat4 lightVP;
        out vec3 vShadow;
        #endif
        #if GRID
        uniform float gridSpacing;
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
            vTerms = vec3(n.y * 0.5 + 0.5, max(nl, 0.0), dot(world, fogPlane));
        #if SHADOW_TAPS > 0
            vec3 p = (lightVP * world).xyz * 0.5 + 0.5;
            vShadow = vec3(p.xy, p.z - max(0.0025 * (1.0 - nl), 0.0008));
        #endif
        #if GRID
            vGrid = world.xz / gridSpacing;
        #endif
        #if POINT
            vWorld = world.xyz;
            vNormal = n;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragmentBody = """
        in vec3 vTerms;
        uniform vec4 colDiffuse;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        out vec4 finalColor;
        #if SHADOW_TAPS > 0
        in vec3 vShadow;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        #endif
        #if GRID
        in vec2 vGrid;
        uniform vec4 gridColor;
        uniform float gridLine;
        #endif
        #if POINT
        in vec3 vWorld;
        in vec3 vNormal;
        // xyz the light's position, w one over its range
        uniform vec4 pointLight;
        uniform vec3 pointColor;
        #endif
        void main()
        {
            vec3 base = colDiffuse.rgb;
        #if GRID
            // distance to the nearest line in cells, softened over one pixel's footprint
            vec2 g = abs(fract(vGrid + 0.5) - 0.5);
            vec2 fw = fwidth(vGrid);
            float line = 1.0 - smoothstep(gridLine, gridLine + fw.x + fw.y, min(g.x, g.y));
            base = mix(base, gridColor.rgb, line * gridColor.a);
        #endif
            float sun = vTerms.y;
        #if SHADOW_TAPS > 0
            float lit = 0.0;
            #if SHADOW_TAPS == 4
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
            vec3 light = mix(ambientGround, ambientSky, vTerms.x) + sunColor * sun;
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
