using System.Numerics;
using System.Runtime.InteropServices;
using Knockabout.Engine.Rendering;
using Material = Knockabout.Engine.Rendering.Material;
using Mesh = Knockabout.Engine.Rendering.Mesh;

namespace Knockabout.Desktop.Rendering;

// One mesh in one material: its visible instances this frame and its shadow casters.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>All visible instances of one mesh in one material, plus its shadow casters.</summary>
    private sealed class Batch(Mesh mesh, Material material)
    {
        public readonly Mesh mesh = mesh;
        public readonly Material material = material;
        // what the game may change of the material from frame to frame, as it was when the batch was gathered
        public Color Colour;
        public float Dissolve, Emission;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public float MaxRadius;
        private Vector4[] _rects = new Vector4[16];
        private bool[] _isCaster = new bool[16];
        public Matrix4x4[] Shadowed = [];
        public Matrix4x4[] Plain = [];
        private Matrix4x4[] _casters = new Matrix4x4[16];
        private Vector4[] _casterSpheres = new Vector4[16];
        private Bounds[] _casterBounds = new Bounds[16];
        public Matrix4x4[] CasterScratch = new Matrix4x4[16];
        public int ScratchCount;
        private Matrix4x4[] _drawn = new Matrix4x4[16];
        private int _drawnCount;
        public int CasterCount;

        public void Clear()
        {
            Count = 0;
            CasterCount = 0;
            MaxRadius = 0f;
        }

        public void Add(Matrix4x4 m, float radius, Bounds bounds, bool caster)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref _rects, Count * 2);
                Array.Resize(ref _isCaster, Count * 2);
            }
            var c = bounds.center;
            var e = bounds.extents;
            _rects[Count] = new Vector4(c.X - e.X, c.Z - e.Z, c.X + e.X, c.Z + e.Z);
            _isCaster[Count] = caster;
            Transforms[Count++] = m;
            MaxRadius = MathF.Max(MaxRadius, radius);
        }

        public void AddCaster(Matrix4x4 m, Bounds bounds, float radius)
        {
            if (CasterCount == _casters.Length)
            {
                Array.Resize(ref _casters, CasterCount * 2);
                Array.Resize(ref _casterSpheres, CasterCount * 2);
                Array.Resize(ref _casterBounds, CasterCount * 2);
            }
            _casterSpheres[CasterCount] = new Vector4(bounds.center, radius);
            _casterBounds[CasterCount] = bounds;
            _casters[CasterCount++] = m;
        }

        /// <summary>Splits the visible instances into those a shadow may fall on and the rest; returns how many may.</summary>
        public int Partition(ShadowMask mask)
        {
            if (Shadowed.Length < Count)
            {
                Shadowed = new Matrix4x4[Transforms.Length];
                Plain = new Matrix4x4[Transforms.Length];
            }
            int s = 0, p = 0;
            for (var i = 0; i < Count; i++)
            {
                if (mask.MayBeShadowed(_rects[i], _isCaster[i]))
                    Shadowed[s++] = Transforms[i];
                else
                    Plain[p++] = Transforms[i];
            }
            return s;
        }

        public void ClearCasters() => ScratchCount = 0;

        public void GatherCasters(Vector3 centre, float reach, float texel, ShadowMask mask, in ShadowView view)
        {
            if (CasterScratch.Length < CasterCount)
                CasterScratch = new Matrix4x4[_casters.Length];
            var n = 0;
            for (var i = 0; i < CasterCount; i++)
            {
                var s = _casterSpheres[i];
                var d = new Vector2(s.X - centre.X, s.Z - centre.Z).Length();
                // thinner than a texel, its shadow would be a flicker of the filter at most: not worth its vertices
                if (d - s.W > reach || s.W < texel * 0.6f || !view.MaySee(s))
                    continue;
                CasterScratch[n++] = _casters[i];
                mask.Stamp(_casterBounds[i]);
            }
            ScratchCount = n;
        }

        /// <summary>Whether the casters gathered now differ from those last drawn into the shadow map.</summary>
        public bool CastersChanged() => ScratchCount != _drawnCount
            || !MemoryMarshal.AsBytes(CasterScratch.AsSpan(0, ScratchCount)).SequenceEqual(MemoryMarshal.AsBytes(_drawn.AsSpan(0, _drawnCount)));

        public void KeepCasters()
        {
            if (_drawn.Length < ScratchCount)
                _drawn = new Matrix4x4[CasterScratch.Length];
            CasterScratch.AsSpan(0, ScratchCount).CopyTo(_drawn);
            _drawnCount = ScratchCount;
        }
    }
}
