/*
 * Wraps a compiled variant of the lit shader with its uniform locations, and tests spheres against
 * the view. Apply sends the values shared by a whole frame and keeps a copy; SetMaterial then
 * mixes that copy with a material's own look, so Apply has to come first. Both write through
 * locations found once in the constructor and skip those the variant lacks. Frustum stands apart
 * from the programs: it turns a matrix into six planes, which ShadowView uses to drop casters
 * whose shadow cannot reach the view.
 */
using System.Numerics;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;
using Material = Knockabout.Engine.Rendering.Material;

namespace Knockabout.Desktop.Rendering;

// The lit shader's variants and what they get once per frame.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>What every lit program gets once per frame.</summary>
    private readonly record struct FrameUniforms(Vector3 SunDir, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround,
        Vector3 FogColor, Vector4 FogPlane, Matrix4x4 LightVP, float ShadowStrength, float ShadowTexel, Vector4 PointLight, Vector3 PointColor, Vector3 Eye);

    /// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
    private sealed class LitProgram : IDisposable
    {
        public RMaterial Material;
        /// <summary>
        /// Minus one matches no real frame, so a new program still counts as waiting for its frame
        /// values; PrimeShadowSampler puts it back to force a resend.
        /// </summary>
        public int Frame = -1;
        private Shader _shader;
        private readonly int _sunDir, _sunColor, _ambSky, _ambGround, _fogColor, _fogPlane, _lightVP, _shadowMap, _shadowStrength, _shadowTexel;
        private readonly int _groundLook, _gridColor, _pointLight, _pointColor, _eye, _dissolve;
        private Material? _last;
        /// <summary>
        /// Kept from Apply because SetMaterial works out the light colours from it for each
        /// material.
        /// </summary>
        private FrameUniforms _u;

        public LitProgram(int taps, int ground, bool point, bool filtered, bool dissolving)
        {
            var (vs, fs) = Shaders.Lit(taps, ground, point, filtered, dissolving);
            _shader = Raylib.LoadShaderFromMemory(vs, fs);
            // The instance matrix arrives as a vertex attribute, not a uniform, so it needs the
            // attribute lookup; DrawMeshInstanced reads it from the model matrix slot.
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
            _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
            // Gives -1 for a name the compiled variant does not use, which is what the later
            // checks for >= 0 rely on.
            int Loc(string name) => Raylib.GetShaderLocation(_shader, name);
            _sunDir = Loc("sunDirection");
            _sunColor = Loc("sunColor");
            _ambSky = Loc("ambientSky");
            _ambGround = Loc("ambientGround");
            _fogColor = Loc("fogColor");
            _fogPlane = Loc("fogPlane");
            _lightVP = Loc("lightVP");
            _shadowMap = Loc("shadowMap");
            _shadowStrength = Loc("shadowStrength");
            _shadowTexel = Loc("shadowTexel");
            _groundLook = Loc("groundLook");
            _gridColor = Loc("gridColor");
            _eye = Loc("eye");
            _dissolve = Loc("dissolve");
            _pointLight = Loc("pointLight");
            _pointColor = Loc("pointColor");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = _shader;
        }

        public void Apply(in FrameUniforms u)
        {
            _u = u;
            Set(_sunDir, u.SunDir);
            Set(_eye, u.Eye);
            Set(_fogColor, u.FogColor);
            if (_fogPlane >= 0)
                Raylib.SetShaderValue(_shader, _fogPlane, u.FogPlane, ShaderUniformDataType.Vec4);
            if (_lightVP >= 0)
                Raylib.SetShaderValueMatrix(_shader, _lightVP, u.LightVP);
            if (_shadowStrength >= 0)
                Raylib.SetShaderValue(_shader, _shadowStrength, u.ShadowStrength, ShaderUniformDataType.Float);
            if (_shadowTexel >= 0)
                Raylib.SetShaderValue(_shader, _shadowTexel, u.ShadowTexel, ShaderUniformDataType.Float);
            if (_pointLight >= 0)
                Raylib.SetShaderValue(_shader, _pointLight, u.PointLight, ShaderUniformDataType.Vec4);
            if (_shadowMap >= 0)
            {
                // Rlgl.SetUniform writes to whichever program is bound, unlike
                // Raylib.SetShaderValue, which binds its own. The sampler takes the texture slot's
                // number, not the texture's id; BindShadowMap puts the depth map in that slot.
                Rlgl.EnableShader(_shader.Id);
                var slot = ShadowSlot;
                Rlgl.SetUniform(_shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            }
            // The ambient, sun and point colours go out only in SetMaterial, so forgetting the
            // material makes the next call send them with this frame's light.
            _last = null;
        }

        /// <summary>Per-material uniforms, sent only when the material differs from the last one drawn.</summary>
        public void SetMaterial(Material m, float dissolve, float emission)
        {
            // Compares the reference alone: a different dissolve or emission with the same
            // material sends nothing until another material or Apply comes between.
            if (ReferenceEquals(m, _last))
                return;
            _last = m;
            if (_groundLook >= 0)
            {
                // the grid line's half width in cells: 2 cm
                var look = new Vector4(m.gridSpacing, m.gridSpacing > 0f ? 0.02f / m.gridSpacing : 0f, m.stripeWidth, Math.Clamp(m.colorVariation, 0f, 1f));
                Raylib.SetShaderValue(_shader, _groundLook, look, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_shader, _gridColor, m.gridColor.ToVector4(), ShaderUniformDataType.Vec4);
            }
            if (_dissolve >= 0)
                Raylib.SetShaderValue(_shader, _dissolve, dissolve, ShaderUniformDataType.Float);
            // emission and unlit fold into the light colours, so the shader has no branch for them
            var e = new Vector3(emission);
            // Emission 0.5 over an ambient of 0.2 gives 0.7. Unlit takes full ambient with sun and
            // point light black, so emission plays no part there.
            Set(_ambSky, m.unlit ? Vector3.One : _u.AmbientSky + e);
            Set(_ambGround, m.unlit ? Vector3.One : _u.AmbientGround + e);
            Set(_sunColor, m.unlit ? Vector3.Zero : _u.SunColor);
            Set(_pointColor, m.unlit ? Vector3.Zero : _u.PointColor);
        }

        private void Set(int loc, Vector3 v)
        {
            if (loc >= 0)
                Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
        }

        /// <summary>
        /// Material holds the same shader, so nothing may be drawn with it afterwards;
        /// EnsureShadowTarget empties its program table right after disposing.
        /// </summary>
        public void Dispose() => Raylib.UnloadShader(_shader);
    }

    /// <summary>The six planes of a view-projection (row vectors), for sphere tests.</summary>
    internal readonly struct Frustum
    {
        private readonly Vector4 _l, _r, _b, _t, _n, _f;

        public Frustum(Matrix4x4 m)
        {
            // With row vectors each clip coordinate is the point dotted with a column, so -w <= x
            // becomes (c3 + c0) · p >= 0, and likewise for the other five sides.
            var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _l = Norm(c3 + c0);
            _r = Norm(c3 - c0);
            _b = Norm(c3 + c1);
            _t = Norm(c3 - c1);
            _n = Norm(c3 + c2);
            _f = Norm(c3 - c2);
        }

        /// <summary>
        /// Scales all four parts by the normal's length, so D yields a true distance: (0, 0, 2, -2)
        /// becomes (0, 0, 1, -1).
        /// </summary>
        private static Vector4 Norm(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

        private static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

        /// <summary>
        /// Normals point inwards, so a centre 0.5 outside a plane still passes with radius 1. A
        /// sphere near a corner may pass without touching the view, but one that touches it is
        /// kept.
        /// </summary>
        public bool Intersects(Vector3 c, float r) =>
            D(_l, c) >= -r && D(_r, c) >= -r && D(_b, c) >= -r && D(_t, c) >= -r && D(_n, c) >= -r && D(_f, c) >= -r;
    }
}
