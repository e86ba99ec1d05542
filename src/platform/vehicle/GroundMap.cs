using System.Numerics;

namespace Curbside.Platform.Vehicle;

/// <summary>What a wheel rolls on.</summary>
public enum Surface
{
    /// <summary>Asphalt, forecourts, yards: street level.</summary>
    Road,
    /// <summary>Pavements and paved lots: hard, one kerb up from the street.</summary>
    Pavement,
    /// <summary>Lawns, parks and verges: up a kerb, and soft.</summary>
    Grass,
}

/// <summary>
/// The ground of a town as rectangles of surface on the ground plane (x0, z0, x1, z1); a later rectangle lies
/// over earlier ones, and where there is none the ground is <see cref="Default"/>. Read by the trucks for
/// rolling resistance and for the kerb between street level and a raised surface.
/// </summary>
public sealed class GroundMap
{
    private const float Cell = 8f;

    private readonly List<(Vector4 Rect, Surface Surface)> _rects = new();
    private int[][]? _grid;
    private float _x0, _z0;
    private int _nx, _nz;

    public Surface Default = Surface.Grass;

    /// <summary>How high a raised surface stands over the street, metres.</summary>
    public const float KerbHeight = 0.12f;

    public int Count => _rects.Count;

    public void Add(float x0, float z0, float x1, float z1, Surface surface)
    {
        _rects.Add((new Vector4(MathF.Min(x0, x1), MathF.Min(z0, z1), MathF.Max(x0, x1), MathF.Max(z0, z1)), surface));
        _grid = null;
    }

    public static bool Raised(Surface s) => s != Surface.Road;

    public Surface At(float x, float z)
    {
        if (_grid == null) Index();
        int i = (int)MathF.Floor((x - _x0) / Cell), j = (int)MathF.Floor((z - _z0) / Cell);
        if (i < 0 || j < 0 || i >= _nx || j >= _nz) return Default;
        var cell = _grid![j * _nx + i];
        for (int k = cell.Length - 1; k >= 0; k--)
        {
            var (r, s) = _rects[cell[k]];
            if (x >= r.X && x < r.Z && z >= r.Y && z < r.W) return s;
        }
        return Default;
    }

    /// <summary>Sorts the rectangles into cells, so a look-up tries only the few that reach into its cell.</summary>
    private void Index()
    {
        if (_rects.Count == 0)
        {
            _grid = Array.Empty<int[]>();
            _nx = _nz = 0;
            return;
        }
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var (r, _) in _rects)
        {
            x0 = MathF.Min(x0, r.X); z0 = MathF.Min(z0, r.Y);
            x1 = MathF.Max(x1, r.Z); z1 = MathF.Max(z1, r.W);
        }
        _x0 = x0;
        _z0 = z0;
        _nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / Cell));
        _nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / Cell));
        var lists = new List<int>?[_nx * _nz];
        for (int k = 0; k < _rects.Count; k++)
        {
            var r = _rects[k].Rect;
            int i0 = Math.Clamp((int)MathF.Floor((r.X - x0) / Cell), 0, _nx - 1), i1 = Math.Clamp((int)MathF.Floor((r.Z - x0) / Cell), 0, _nx - 1);
            int j0 = Math.Clamp((int)MathF.Floor((r.Y - z0) / Cell), 0, _nz - 1), j1 = Math.Clamp((int)MathF.Floor((r.W - z0) / Cell), 0, _nz - 1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                    (lists[j * _nx + i] ??= new List<int>()).Add(k);
        }
        _grid = new int[lists.Length][];
        for (int c = 0; c < lists.Length; c++) _grid[c] = lists[c]?.ToArray() ?? Array.Empty<int>();
    }
}
