/*
 * Holds the GLSL sources of two shader programs as constant strings. The depth pair draws
 * instances to fill a depth map, and the lit pair then samples that map as shadowMap while
 * shading. Both vertex shaders apply instanceTransform before the camera or light matrix, so a
 * caster lands where the lit pass looks for it only if the depth pass's mvp equals the lit pass's
 * lightVP.
 */
namespace Knockabout.Desktop;

/// <summary>GLSL for the lit, shadowed, fogged scene and its shadow pass. Every mesh is drawn instanced.</summary>
internal static class Shaders
{
    /// <summary>
    /// The mat4 at location 8 takes up locations 8 to 11, one per column. As mvp multiplies a
    /// position already in world space, it must hold no model transform. With a scale of 2 on x, a
    /// normal's x is divided by 4 and then multiplied by 2, giving the needed 1/2; a sheared matrix
    /// would break this.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragLight;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // rotation times scale: dividing by the squared axis lengths gives the inverse transpose without inverting
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = normalize(m * (vertexNormal / s2));
            fragLight = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// shadowAt returns the lit share: one blocked tap of four gives 0.75, which a shadowStrength
    /// of 0.5 softens to 0.875. Points outside the map count as lit, and any shadowTaps other than
    /// 0 or 4 takes nine samples. The bias grows at grazing angles to stop surfaces shadowing
    /// themselves. sunDirection points away from the sun and must be unit length. Unlit surfaces
    /// still get grid and fog; with fogRange (10, 50), a distance of 30 gives half fog.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragLight;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D shadowMap;
        uniform int shadowTaps;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform float gridSpacing;
        uniform vec4 gridColor;
        uniform float emission;
        uniform int unlit;
        out vec4 finalColor;

        float shadowAt(vec3 n)
        {
            if (shadowTaps == 0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, -sunDirection)), 0.0008);
            float lit = 0.0;
            if (shadowTaps == 4)
            {
                vec2 o[4] = vec2[](vec2(-0.6, -1.4), vec2(1.4, -0.6), vec2(0.6, 1.4), vec2(-1.4, 0.6));
                for (int i = 0; i < 4; i++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + o[i] * shadowTexel).r) ? 0.0 : 1.0;
                return lit / 4.0;
            }
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * 1.3 * shadowTexel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }

        void main()
        {
            vec3 base = colDiffuse.rgb;
            if (gridSpacing > 0.0)
            {
                vec2 g = abs(fract(fragPosition.xz / gridSpacing + 0.5) - 0.5) * gridSpacing;
                float w = fwidth(fragPosition.x) + fwidth(fragPosition.z);
                float line = 1.0 - smoothstep(0.02, 0.02 + w, min(g.x, g.y));
                base = mix(base, gridColor.rgb, line * gridColor.a);
            }
            vec3 color;
            if (unlit == 1)
                color = base;
            else
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -sunDirection), 0.0);
                float shadow = diffuse > 0.0 ? shadowAt(n) : 1.0;
                shadow = mix(1.0, shadow, shadowStrength);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = base * (ambient + sunColor * diffuse * shadow + emission);
            }
            float d = length(viewPos - fragPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog);
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    /// <summary>
    /// Needs no normals, since only the position seen from the light matters here.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant; the depth that shadowAt compares comes from rasterisation, as
    /// gl_FragDepth is not written.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
