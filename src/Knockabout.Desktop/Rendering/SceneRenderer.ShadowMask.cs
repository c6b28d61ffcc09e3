using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Desktop.Rendering;

// Which ground cells a shadow can reach, so receivers outside them skip the shadow taps.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// A coarse grid on the ground counting, per cell, the casters whose shadow can reach it: each
    /// caster's box swept along the sun down to below the ground. Conservative, so no shadow is lost.
    /// </summary>
    private sealed class ShadowMask
    {
        private const float Cell = 2f, Floor = ShadowFloor;
        private int[] _cells = [];
        private int _n;
        private float _x0, _z0;
        private bool _all;
        private Vector2 _shift;

        public void Begin(Vector3 centre, float reach, Vector3 sunDir)
        {
            _n = (int)MathF.Ceiling(2f * reach / Cell);
            if (_cells.Length < _n * _n)
                _cells = new int[_n * _n];
            else
                Array.Clear(_cells, 0, _n * _n);
            _x0 = centre.X - reach;
            _z0 = centre.Z - reach;
            // a low sun throws shadows too far for the grid to bound: then everything may be shadowed
            _all = -sunDir.Y < 0.2f;
            _shift = new Vector2(sunDir.X, sunDir.Z) / MathF.Max(-sunDir.Y, 1e-3f);
        }

        public void Stamp(in Bounds b)
        {
            var c = b.center;
            var e = b.extents;
            var drop = c.Y + e.Y - Floor;
            if (drop <= 0f || _all)
                return;
            var s = _shift * drop;
            Fill(c.X - e.X + MathF.Min(0f, s.X), c.Z - e.Z + MathF.Min(0f, s.Y), c.X + e.X + MathF.Max(0f, s.X), c.Z + e.Z + MathF.Max(0f, s.Y), true, 0);
        }

        /// <summary>Whether a shadow other than its own can fall on an instance with this ground rectangle.</summary>
        public bool MayBeShadowed(Vector4 rect, bool caster) => _all || Fill(rect.X, rect.Y, rect.Z, rect.W, false, caster ? 1 : 0);

        private bool Fill(float minX, float minZ, float maxX, float maxZ, bool stamp, int limit)
        {
            var x0 = Math.Max(0, (int)MathF.Floor((minX - _x0) / Cell));
            var z0 = Math.Max(0, (int)MathF.Floor((minZ - _z0) / Cell));
            var x1 = Math.Min(_n - 1, (int)MathF.Floor((maxX - _x0) / Cell));
            var z1 = Math.Min(_n - 1, (int)MathF.Floor((maxZ - _z0) / Cell));
            for (var z = z0; z <= z1; z++)
            {
                var row = z * _n;
                for (var x = x0; x <= x1; x++)
                {
                    if (stamp)
                        _cells[row + x]++;
                    else if (_cells[row + x] > limit)
                        return true;
                }
            }
            return false;
        }
    }
}
