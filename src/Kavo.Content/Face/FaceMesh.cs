using System.Numerics;
using Kavo.Content.Gltf;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Face;

/// <summary>What part of the face mesh a vertex belongs to.</summary>
internal enum FaceRegion : byte
{
    Skin,
    Ear,
    Cavity,
    /// <summary>The shell inside the head that a look through the lids meets.</summary>
    Inside,
}

/// <summary>
/// The face mesh shared by every avatar: a ring grid from crown to neck with slit eyes and mouth, ears and the
/// mouth cavity. Sub-meshes: 0 face skin, 1 beard area (same skin, second skin material), 2 mouth cavity, 3 the inside of
/// the head behind the eyes.
/// </summary>
internal sealed class FaceMesh
{
    public const string SkinMaterial = "Face_Skin";
    public const string BeardMaterial = "Beard_Skin";
    public const string MouthMaterial = "Mouth";

    /// <summary>Vertex indices that the face-only role pairs with face points, in its order.</summary>
    public static readonly int[] PlacementVertices = [4435, 1694, 5232, 78, 63, 60, 5443, 3892, 3916];

    /// <summary>The face points paired with <see cref="PlacementVertices"/>, and the feature each stands for.</summary>
    public static readonly (int FacePoint, string Feature)[] PlacementFeatures =
    [
        (79, "outer corner of the avatar's left eye"),
        (109, "outer corner of the avatar's right eye"),
        (127, "inner corner of the avatar's left eye"),
        (128, "inner corner of the avatar's right eye"),
        (129, "tip of the nose"),
        (130, "bottom of the chin, on the middle line"),
        (144, "middle of the brows, between the eyes (glabella)"),
        (139, "left corner of the mouth"),
        (140, "right corner of the mouth"),
    ];

    private readonly List<Vector3> _closed = new();
    private readonly List<bool> _upper = new(), _lower = new();
    private readonly List<FaceRegion> _region = new();
    private readonly List<(int Row, int Col)> _grid = new();

    public FaceMesh()
    {
        Surface = new HeadSurface();
        LeftEye = BuildLids(left: true);
        RightEye = BuildLids(left: false);
        BuildGrid();
        BuildEars();
        BuildCavity();
        BuildBackstop();
        Mesh.ComputeNormals();
        SmoothSeams();
        for (int i = 0; i < Mesh.VertexCount; i++) Mesh.Colors.Add(_region[i] == FaceRegion.Cavity ? MouthLight.At(_closed[i]) : Vector4.One);
    }

    public HeadSurface Surface { get; }
    public MeshData Mesh { get; } = new();
    public EyeLids LeftEye { get; }
    public EyeLids RightEye { get; }

    /// <summary>Mouth corner and eye slit columns of the grid.</summary>
    public int MouthLeftColumn { get; private set; }
    public int MouthRightColumn { get; private set; }

    public IReadOnlyList<Vector3> Closed => _closed;
    public IReadOnlyList<bool> UpperCopy => _upper;
    public IReadOnlyList<bool> LowerCopy => _lower;
    public IReadOnlyList<FaceRegion> Region => _region;

    /// <summary>Row and column of a grid vertex, (-1, -1) for ears and cavity.</summary>
    public IReadOnlyList<(int Row, int Col)> Grid => _grid;

    /// <summary>Whether a vertex lies above the mouth line (upper lip side).</summary>
    public bool AboveMouth(int i) => OnMouthSlit(i) ? _upper[i] : _closed[i].Y > Mouth + 1e-5f;

    /// <summary>Whether a vertex lies below the mouth line (lower lip side).</summary>
    public bool BelowMouth(int i) => OnMouthSlit(i) ? _lower[i] : _closed[i].Y < Mouth - 1e-5f;

    private bool OnMouthSlit(int i) => _grid[i].Row == Surface.MouthRow && (_upper[i] || _lower[i]);

    /// <summary>Whether a vertex moves with the upper lid of its eye (rather than the lower one) when lids turn.</summary>
    public bool OnUpperLid(int i)
    {
        if (_grid[i].Row == Surface.EyeRow && (_upper[i] || _lower[i])) return _upper[i];
        return (_closed[i].X >= 0 ? LeftEye : RightEye).Elevation(_closed[i]) > 0;
    }

    /// <summary>The grid index of (row, column) on the upper side of a slit.</summary>
    public int GridIndex(int row, int col) => row * (HeadSurface.Columns + 1) + col;

    /// <summary>The old indices of the vertices that stand for the nine placement features.</summary>
    public int[] FindPlacementFeatures()
    {
        int eyeRow = Surface.EyeRow, mouthRow = Surface.MouthRow;
        int chinRow = RowNear(1.5335f), browRow = RowNear(1.6655f), tipRow = RowNear(NoseTip);
        const int mid = HeadSurface.Columns / 2;
        return
        [
            GridIndex(eyeRow, _leftOuter), GridIndex(eyeRow, HeadSurface.Columns - _leftOuter),
            GridIndex(eyeRow, _leftInner), GridIndex(eyeRow, HeadSurface.Columns - _leftInner),
            GridIndex(tipRow, mid), GridIndex(chinRow, mid), GridIndex(browRow, mid),
            GridIndex(mouthRow, MouthLeftColumn), GridIndex(mouthRow, MouthRightColumn),
        ];
    }

    private int _leftInner, _leftOuter;

    private int RowNear(float y)
    {
        int best = 0;
        for (int r = 1; r < Surface.Rows; r++)
            if (MathF.Abs(Surface.RowHeights[r] - y) < MathF.Abs(Surface.RowHeights[best] - y)) best = r;
        return best;
    }

    private EyeLids BuildLids(bool left)
    {
        _leftInner = Surface.ColumnNear(MathF.Asin(EyeInnerX / SkullHalfWidth));
        _leftOuter = Surface.ColumnNear(MathF.Asin(EyeOuterX / SkullHalfWidth));
        float inner = MathF.Abs(Conformed(Surface.EyeRow, _leftInner).X);
        float outer = MathF.Abs(Conformed(Surface.EyeRow, _leftOuter).X);
        return new EyeLids(left, inner, outer);
    }

    private Vector3 Conformed(int row, int col)
    {
        var p = HeadSurface.Point(Surface.RowHeights[row], Surface.ColumnAngles[col]);
        var lids = new EyeLids(p.X >= 0, EyeInnerX, EyeOuterX);
        return lids.Conform(p);
    }

    private void BuildGrid()
    {
        const int cols = HeadSurface.Columns;
        float mouthAngle = MathF.Asin(MouthHalfWidth / 0.065f);
        MouthLeftColumn = Surface.ColumnNear(mouthAngle);
        MouthRightColumn = cols - MouthLeftColumn;
        var skin = Mesh.SubMesh(SkinMaterial);
        var beard = Mesh.SubMesh(BeardMaterial);
        Mesh.SubMesh(MouthMaterial);

        // Slits: the interior columns of the eye and mouth rows get a second (lower) copy.
        var slit = new HashSet<(int, int)>();
        void Slit(int row, int from, int to)
        {
            for (int c = Math.Min(from, to) + 1; c < Math.Max(from, to); c++) slit.Add((row, c));
        }
        Slit(Surface.EyeRow, _leftInner, _leftOuter);
        Slit(Surface.EyeRow, cols - _leftInner, cols - _leftOuter);
        Slit(Surface.MouthRow, MouthRightColumn, MouthLeftColumn);

        for (int r = 0; r < Surface.Rows; r++)
        for (int c = 0; c <= cols; c++)
            AddGridVertex(r, c, slit.Contains((r, c)) ? 1 : 0);
        var lower = new Dictionary<(int, int), int>();
        foreach (var key in slit.OrderBy(k => k.Item1).ThenBy(k => k.Item2))
            lower[key] = AddGridVertex(key.Item1, key.Item2, -1);

        for (int r = 0; r + 1 < Surface.Rows; r++)
        for (int c = 0; c < cols; c++)
        {
            int a = GridIndex(r, c), d = GridIndex(r, c + 1);
            int b = GridIndex(r + 1, c), e = GridIndex(r + 1, c + 1);
            if (lower.TryGetValue((r, c), out var la)) a = la;
            if (lower.TryGetValue((r, c + 1), out var ld)) d = ld;
            var target = InBeard(r, c) ? beard : skin;
            if (r == 0) target.Triangle(a, b, e);
            else target.Quad(a, b, e, d);
        }
    }

    /// <summary>Chin, jaw and upper-lip skin where a beard grows.</summary>
    private bool InBeard(int r, int c)
    {
        float y = Surface.RowHeights[r], angle = Surface.ColumnAngles[c];
        float a = MathF.Abs(angle);
        bool jaw = y < 1.600f && y > 1.505f && a < 1.25f && !(y > Mouth - 0.012f && y < Mouth + 0.003f && a < 0.40f);
        bool moustache = y >= Mouth + 0.003f && y < NoseBase - 0.002f && a < 0.42f;
        bool sideburn = y >= 1.600f && y < 1.640f && a > 0.95f && a < 1.25f;
        return jaw || moustache || sideburn;
    }

    /// <summary>Adds one grid vertex; <paramref name="slitSide"/> is 1 for the upper and -1 for the lower copy of a slit.</summary>
    private int AddGridVertex(int row, int col, int slitSide)
    {
        float y = Surface.RowHeights[row], angle = Surface.ColumnAngles[col];
        var p = row == 0 ? new Vector3(0, Crown, 0) : HeadSurface.Point(y, angle);
        var lids = p.X >= 0 ? LeftEye : RightEye;
        var closed = lids.Conform(p);
        // Only the eye slit's copies decide their lid; the mouth slit's upper copy is no upper lid.
        bool upperSide = slitSide != 0 && row == Surface.EyeRow ? slitSide > 0 : lids.Elevation(closed) > 0;
        var open = lids.Open(closed, upperSide);
        if (row == Surface.MouthRow && slitSide != 0) open += LipSeal(closed, slitSide > 0);
        int index = Mesh.AddVertex(open, new Vector2((float)col / HeadSurface.Columns, Surface.RowV(row)));
        _closed.Add(closed);
        _upper.Add(slitSide > 0);
        _lower.Add(slitSide < 0);
        _region.Add(FaceRegion.Skin);
        _grid.Add((row, col));
        return index;
    }

    /// <summary>At rest the upper lip's edge lies a little over and in front of the lower lip's, so the lips stay closed
    /// while the jaw opens slightly (breathing, the idle expression) and part only when the mouth really opens.</summary>
    private static Vector3 LipSeal(Vector3 closed, bool upper)
    {
        // Full overlap until close to the corners, so a faint smile does not open cracks beside them.
        float along = 1 - MathF.Pow(Math.Clamp(MathF.Abs(closed.X) / MouthHalfWidth, 0, 1), 4);
        return (upper ? new Vector3(0, -0.0014f, 0.0009f) : new Vector3(0, 0.0005f, -0.0007f)) * along;
    }

    private void BuildEars()
    {
        var skin = Mesh.SubMesh(SkinMaterial);
        foreach (var side in new[] { 1f, -1f })
        {
            var center = new Vector3(side * 0.0845f, 1.636f, -0.010f);
            var outward = Vector3.Normalize(new Vector3(side, 0, 0.30f));
            var up = Vector3.UnitY;
            var across = Vector3.Normalize(Vector3.Cross(up, outward)) * side;
            const int rings = 9, segments = 12;
            int start = Mesh.VertexCount;
            var uv = new Vector2(side > 0 ? 0.76f : 0.24f, Surface.RowV(Surface.EyeRow));
            for (int i = 0; i <= rings; i++)
            {
                float lat = MathF.PI * i / rings - MathF.PI / 2;
                for (int j = 0; j < segments; j++)
                {
                    float lon = 2 * MathF.PI * j / segments;
                    float h = MathF.Sin(lat);
                    float spread = MathF.Cos(lat) * (h < 0 ? 0.85f + 0.15f * (1 + h) : 1f);
                    var p = center + up * (0.026f * h) + across * (0.015f * spread * MathF.Cos(lon)) + outward * (0.0065f * spread * MathF.Sin(lon));
                    Mesh.AddVertex(p, uv);
                    _closed.Add(p);
                    _upper.Add(false);
                    _lower.Add(false);
                    _region.Add(FaceRegion.Ear);
                    _grid.Add((-1, -1));
                }
            }
            for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * segments + j, b = start + i * segments + (j + 1) % segments;
                int c = a + segments, d = b + segments;
                if (side > 0) skin.Quad(a, b, d, c);
                else skin.Quad(a, c, d, b);
            }
        }
    }

    private void BuildCavity()
    {
        // Wider than the open mouth, so no view through its corners passes beside the cavity.
        AddInwardEllipsoid(Mesh.SubMesh(MouthMaterial), new Vector3(0, Mouth - 0.003f, 0.056f), new Vector3(0.031f, 0.018f, 0.026f),
            rings: 10, segments: 16, FaceRegion.Cavity);
    }

    /// <summary>A shell just inside the skull, seen only from inside, in the eye socket's flesh: a look past an eyeball
    /// through the corner of the lids, however the head is turned, meets it instead of the inside of the head.</summary>
    /// <remarks>It keeps inside the skin everywhere and above the mouth cavity, so it shows only through the lids.</remarks>
    private void BuildBackstop()
    {
        AddInwardEllipsoid(Mesh.SubMesh(FaceParts.EyeSocketMaterial), new Vector3(0, 1.660f, 0), new Vector3(0.070f, 0.075f, 0.084f),
            rings: 12, segments: 20, FaceRegion.Inside);
    }

    // An ellipsoid wound inwards, seen only from inside, outside the skin's grid.
    private void AddInwardEllipsoid(SubMesh target, Vector3 center, Vector3 radii, int rings, int segments, FaceRegion region)
    {
        int start = Mesh.VertexCount;
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI * i / rings - MathF.PI / 2;
            for (int j = 0; j < segments; j++)
            {
                float lon = 2 * MathF.PI * j / segments;
                var p = center + new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)) * radii;
                Mesh.AddVertex(p, new Vector2(0.5f, 0.5f));
                _closed.Add(p);
                _upper.Add(false);
                _lower.Add(false);
                _region.Add(region);
                _grid.Add((-1, -1));
            }
        }
        for (int i = 0; i < rings; i++)
        for (int j = 0; j < segments; j++)
        {
            int a = start + i * segments + j, b = start + i * segments + (j + 1) % segments;
            target.Quad(a, a + segments, b + segments, b);
        }
    }

    /// <summary>Averages normals where the grid meets itself: the back seam and the crown.</summary>
    private void SmoothSeams()
    {
        const int cols = HeadSurface.Columns;
        for (int r = 0; r < Surface.Rows; r++)
        {
            int a = GridIndex(r, 0), b = GridIndex(r, cols);
            var n = Vector3.Normalize(Mesh.Normals[a] + Mesh.Normals[b]);
            Mesh.Normals[a] = n;
            Mesh.Normals[b] = n;
        }
        for (int c = 0; c <= cols; c++) Mesh.Normals[GridIndex(0, c)] = Vector3.UnitY;
    }
}
