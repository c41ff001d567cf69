namespace Engine;

/// <summary>
/// A grid of heights drawn as square chunks, so that the view drops the chunks behind and beside it, each with
/// coarser levels for the distance. A coarser level samples every 2nd, 4th... height inside the chunk but keeps
/// every height along the chunk's edge, so two chunks meet without a crack whatever levels they are drawn at. A
/// level is used from the distance at which its largest error (in height, in tint and in shading, and more
/// strictly where something lies on the ground and could be buried) is under about a pixel; in fog, tint and
/// shading count only as much as the fog there leaves of them. Triangles whose corners are all hidden (under
/// other ground) are left out, and the finest level cuts those partly hidden along where the hiding begins, when
/// it is told between the grid points. Pure: any thread may build.
/// </summary>
public static class TerrainChunks
{
    /// <summary>One chunk: its cells' first corner in the grid and its full mesh, which holds its coarser levels.</summary>
    public sealed record Chunk(int FromX, int FromZ, int CountX, int CountZ, Mesh Mesh);

    /// <summary>Metres away per metre of error at which a level's error is about a pixel of a window 800 high.</summary>
    public const float DistancePerError = 700f;
    /// <summary>A height lifted above what lies on the ground weighs this many times as much: the thing would vanish under it.</summary>
    public const float BuryWeight = 8f;
    /// <summary>Metres of error one unit of tint or of the normal counts as.</summary>
    public const float ShadeWeight = 2f;
    /// <summary>A coarser level is kept only with at most this share of the triangles of the one before it.</summary>
    public const float LeastSaving = 0.6f;
    /// <summary>Levels taken from further than this are dropped: no view draws that far, even with levels brought in closer.</summary>
    public const float FarthestLevel = 1200f;

    /// <summary>
    /// Chunks of up to <paramref name="chunkCells"/> cells a side over the whole grid. <paramref name="colourAt"/>
    /// tints a grid point; <paramref name="hidden"/> tells a grid point that something else hides from every view
    /// (other ground over it, a road on it): a triangle all of whose grid points are hidden is left out;
    /// <paramref name="carries"/> a grid point with something lying on it (a road, a yard). <paramref name="fog"/>
    /// is the linear fog the terrain is seen through (from its start to its end distance, metres), if any.
    /// <paramref name="hiddenBetween"/> tells the same as <paramref name="hidden"/> at any point in grid units
    /// (the grid points included): with it, the finest level's triangles that are partly hidden keep only the
    /// part in view, cut where the hiding begins along their sides, which the neighbours share.
    /// </summary>
    public static List<Chunk> Build(float[,] heights, float cellSize, int chunkCells, float uvPerMetre = 0.25f,
        Func<int, int, Color>? colourAt = null, Func<int, int, bool>? hidden = null, Func<int, int, bool>? carries = null, string name = "terrain",
        (float Start, float End)? fog = null, Func<float, float, bool>? hiddenBetween = null)
    {
        if (chunkCells < 2) throw new ArgumentOutOfRangeException(nameof(chunkCells), "A chunk is at least 2 cells a side.");
        int cellsX = heights.GetLength(0) - 1, cellsZ = heights.GetLength(1) - 1;
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentException("A terrain needs at least 2 by 2 heights.", nameof(heights));
        if (hiddenBetween is not null) hidden ??= (x, z) => hiddenBetween(x, z);
        var grid = new Grid(heights, cellSize, uvPerMetre, colourAt, hidden, carries, hiddenBetween);
        var chunks = new List<Chunk>();
        for (int x0 = 0; x0 < cellsX; x0 += chunkCells)
            for (int z0 = 0; z0 < cellsZ; z0 += chunkCells)
            {
                int nx = Math.Min(chunkCells, cellsX - x0), nz = Math.Min(chunkCells, cellsZ - z0);
                var full = grid.Mesh(x0, z0, nx, nz, 1, name, out _);
                if (full is null) continue;
                var levels = new List<DetailLevel>();
                int triangles = full.TriangleCount;
                float from = 0;
                grid.ShareFrom(null);
                for (int step = 2; step <= Math.Min(nx, nz) / 2; step *= 2)
                {
                    var coarse = grid.Mesh(x0, z0, nx, nz, step, name, out var error);
                    if (step == 2) grid.ShareFrom(coarse);
                    // A level that saves little, or that no view reaches, is only memory.
                    if (coarse is null || coarse.TriangleCount > triangles * LeastSaving) continue;
                    from = MathF.Max(from, MathF.Max(error.Height * DistancePerError, Fogged(error.Shade * DistancePerError, fog)));
                    if (from > FarthestLevel) break;
                    levels.Add(new DetailLevel(coarse, from));
                    triangles = coarse.TriangleCount;
                }
                full.Levels = [.. levels];
                chunks.Add(new Chunk(x0, z0, nx, nz, full));
            }
        return chunks;
    }

    /// <summary>
    /// The distance from which a shading error that shows a pixel wide at <paramref name="clear"/> metres in clear
    /// air is under a pixel in <paramref name="fog"/>: the fog leaves of it the share not yet fogged.
    /// </summary>
    public static float Fogged(float clear, (float Start, float End)? fog)
    {
        if (fog is not (float a, float b) || !(b > a) || !(a >= 0) || clear <= a) return clear;
        // Where clear * (1 - (d - a) / (b - a)) = d: the error shrinks linearly as the distance grows.
        return clear * b / (b - a + clear);
    }

    sealed class Grid
    {
        readonly float[,] h;
        readonly float cell, uvPerMetre;
        readonly int nx, nz;
        // Worked out once a grid point: the levels read them again and again.
        readonly Vector3[,] normals;
        readonly Color[,]? colours;
        readonly bool[,]? hidden, carries;
        readonly Dictionary<(int, int), int> index = new();
        readonly List<(int X, int Z)> corners = new();
        // Beside each corner: the grid point it lies part way towards, and how far (0 for the grid point itself).
        readonly List<(int X, int Z, float T)> towards = new();
        readonly Dictionary<(int, int, int, int), int> cutIndex = new();
        readonly List<int> triangles = new();
        readonly Func<float, float, bool>? hiddenBetween;
        bool cutting;

        public Grid(float[,] heights, float cellSize, float uvPerMetre, Func<int, int, Color>? colourAt, Func<int, int, bool>? hiddenAt, Func<int, int, bool>? carriesAt,
            Func<float, float, bool>? hiddenBetween)
        {
            this.hiddenBetween = hiddenBetween;
            h = heights;
            cell = cellSize;
            this.uvPerMetre = uvPerMetre;
            nx = h.GetLength(0);
            nz = h.GetLength(1);
            normals = new Vector3[nx, nz];
            if (colourAt is not null) colours = new Color[nx, nz];
            if (hiddenAt is not null) hidden = new bool[nx, nz];
            if (carriesAt is not null) carries = new bool[nx, nz];
            for (int x = 0; x < nx; x++)
                for (int z = 0; z < nz; z++)
                {
                    int x0 = Math.Max(x - 1, 0), x1 = Math.Min(x + 1, nx - 1), z0 = Math.Max(z - 1, 0), z1 = Math.Min(z + 1, nz - 1);
                    float dhdx = (h[x1, z] - h[x0, z]) / ((x1 - x0) * cell);
                    float dhdz = (h[x, z1] - h[x, z0]) / ((z1 - z0) * cell);
                    normals[x, z] = Vector3.Normalize(new Vector3(-dhdx, 1, -dhdz));
                    if (colours is not null) colours[x, z] = colourAt!(x, z);
                    if (hidden is not null) hidden[x, z] = hiddenAt!(x, z);
                    if (carries is not null) carries[x, z] = carriesAt!(x, z);
                }
        }

        Vector3 Normal(int x, int z) => normals[x, z];

        Color Colour(int x, int z) => colours is null ? Color.White : colours[x, z];

        int Vertex(int x, int z)
        {
            if (index.TryGetValue((x, z), out int i)) return i;
            index[(x, z)] = i = corners.Count;
            corners.Add((x, z));
            towards.Add((x, z, 0));
            return i;
        }

        /// <summary>
        /// The point on the side from the grid point (vx, vz), in view, to (hx, hz), hidden, where the hiding
        /// begins; found by halving, a few millimetres on the hidden side. Both triangles of the side share it.
        /// </summary>
        int CutVertex(int vx, int vz, int hx, int hz)
        {
            if (cutIndex.TryGetValue((vx, vz, hx, hz), out int i)) return i;
            float seen = 0, unseen = 1;
            for (int k = 0; k < 12; k++)
            {
                float mid = (seen + unseen) / 2;
                if (hiddenBetween!(vx + (hx - vx) * mid, vz + (hz - vz) * mid)) unseen = mid;
                else seen = mid;
            }
            cutIndex[(vx, vz, hx, hz)] = i = corners.Count;
            corners.Add((vx, vz));
            towards.Add((hx, hz, unseen));
            return i;
        }

        /// <summary>The part in view of a counter-clockwise triangle with one or two corners hidden.</summary>
        void Cut(int x0, int z0, int x1, int z1, int x2, int z2)
        {
            bool h0 = hidden![x0, z0], h1 = hidden[x1, z1], h2 = hidden[x2, z2];
            int count = (h0 ? 1 : 0) + (h1 ? 1 : 0) + (h2 ? 1 : 0);
            // Turned, winding kept, so that the first corner is the odd one out.
            bool odd0 = count == 1 ? h0 : !h0, odd1 = count == 1 ? h1 : !h1;
            if (odd1) (x0, z0, x1, z1, x2, z2) = (x1, z1, x2, z2, x0, z0);
            else if (!odd0) (x0, z0, x1, z1, x2, z2) = (x2, z2, x0, z0, x1, z1);
            if (count == 1)
            {
                // The first corner hidden: the quad from the other two to the cuts on their sides. A cut right by a
                // corner leaves a sliver, kept all the same: dropped, it would open a crack along the shared side.
                int b = Vertex(x1, z1), c = Vertex(x2, z2), cb = CutVertex(x1, z1, x0, z0), cc = CutVertex(x2, z2, x0, z0);
                triangles.AddRange([b, c, cc, b, cc, cb]);
            }
            else
            {
                // Only the first corner in view: the triangle from it to the cuts on its two sides.
                int a = Vertex(x0, z0);
                triangles.AddRange([a, CutVertex(x0, z0, x1, z1), CutVertex(x0, z0, x2, z2)]);
            }
        }

        void Triangle(int x0, int z0, int x1, int z1, int x2, int z2)
        {
            if (hidden is not null && hidden[x0, z0] && hidden[x1, z1] && hidden[x2, z2] && AllHidden(x0, z0, x1, z1, x2, z2)) return;
            // Counter-clockwise seen from above.
            if ((z1 - z0) * (x2 - x0) - (x1 - x0) * (z2 - z0) < 0) (x1, z1, x2, z2) = (x2, z2, x1, z1);
            if (cutting && (hidden![x0, z0] || hidden[x1, z1] || hidden[x2, z2]))
            {
                Cut(x0, z0, x1, z1, x2, z2);
                return;
            }
            triangles.Add(Vertex(x0, z0));
            triangles.Add(Vertex(x1, z1));
            triangles.Add(Vertex(x2, z2));
        }

        /// <summary>Whether every grid point a triangle covers is hidden: a coarse one may reach past what hides its corners.</summary>
        bool AllHidden(int ax, int az, int bx, int bz, int qx, int qz)
        {
            float det = (bz - qz) * (ax - qx) + (qx - bx) * (az - qz);
            for (int x = Math.Min(ax, Math.Min(bx, qx)); x <= Math.Max(ax, Math.Max(bx, qx)); x++)
                for (int z = Math.Min(az, Math.Min(bz, qz)); z <= Math.Max(az, Math.Max(bz, qz)); z++)
                {
                    if (hidden![x, z]) continue;
                    float wa = ((bz - qz) * (x - qx) + (qx - bx) * (z - qz)) / det;
                    float wb = ((qz - az) * (x - qx) + (ax - qx) * (z - qz)) / det;
                    if (wa >= -1e-4f && wb >= -1e-4f && 1 - wa - wb >= -1e-4f) return false;
                }
            return true;
        }

        /// <summary>Grid lines of a level along one side: every <paramref name="step"/>th from the first, and the last.</summary>
        static List<int> Lines(int from, int count, int step)
        {
            var lines = new List<int>();
            for (int i = 0; i < count; i += step) lines.Add(from + i);
            // A last line closer than half a step to the edge would make slivers.
            if (lines.Count > 1 && from + count - lines[^1] < step / 2) lines.RemoveAt(lines.Count - 1);
            lines.Add(from + count);
            return lines;
        }

        /// <summary>The mesh of one chunk at one level, with the level's largest errors; null when every triangle is hidden.</summary>
        public Mesh? Mesh(int x0, int z0, int cx, int cz, int step, string name, out (float Height, float Shade) error)
        {
            index.Clear();
            corners.Clear();
            towards.Clear();
            cutIndex.Clear();
            triangles.Clear();
            cutting = step == 1 && hiddenBetween is not null;
            if (step == 1)
            {
                for (int i = 0; i < cx; i++)
                    for (int k = 0; k < cz; k++)
                    {
                        int x = x0 + i, z = z0 + k;
                        // Split on the diagonal from (x, z + 1) to (x + 1, z), as the collider does.
                        Triangle(x, z, x, z + 1, x + 1, z);
                        Triangle(x + 1, z, x, z + 1, x + 1, z + 1);
                    }
            }
            else
            {
                var xs = Lines(x0, cx, step);
                var zs = Lines(z0, cz, step);
                int lx = xs.Count - 1, lz = zs.Count - 1;
                // The inner cells at the level's spacing.
                for (int i = 1; i < lx - 1; i++)
                    for (int k = 1; k < lz - 1; k++)
                    {
                        int xa = xs[i], xb = xs[i + 1], za = zs[k], zb = zs[k + 1];
                        Triangle(xa, za, xa, zb, xb, za);
                        Triangle(xb, za, xa, zb, xb, zb);
                    }
                // The ring round them, zipped to every height of the chunk's edge.
                int xEnd = x0 + cx, zEnd = z0 + cz;
                Zip(Edge(x0, z0, 1, 0, cx), Inner(xs, 1, lx - 1, zs[1], alongX: true));
                Zip(Edge(x0, zEnd, 1, 0, cx), Inner(xs, 1, lx - 1, zs[lz - 1], alongX: true));
                Zip(Edge(x0, z0, 0, 1, cz), Inner(zs, 1, lz - 1, xs[1], alongX: false));
                Zip(Edge(xEnd, z0, 0, 1, cz), Inner(zs, 1, lz - 1, xs[lx - 1], alongX: false));
            }
            error = step == 1 ? default : Error();
            if (triangles.Count == 0) return null;
            if (step > 1 && sharedWith is not null && corners.TrueForAll(sharedIndex.ContainsKey))
            {
                // Every grid point of a coarser level is one of the first coarse level's: its vertices serve them all.
                var indices = new ushort[triangles.Count];
                for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)sharedIndex[corners[triangles[i]]];
                return new Mesh
                {
                    Name = name,
                    Positions = sharedWith.Positions,
                    Normals = sharedWith.Normals,
                    UVs = sharedWith.UVs,
                    Colors = sharedWith.Colors,
                    Indices = indices,
                };
            }
            var b = new MeshBuilder();
            for (int i = 0; i < corners.Count; i++)
            {
                var (x, z) = corners[i];
                var (tx, tz, t) = towards[i];
                var p = new Vector3(x * cell, h[x, z], z * cell);
                if (t == 0)
                {
                    b.AddVertex(p, Normal(x, z), new Vector2(p.X, p.Z) * uvPerMetre, Colour(x, z));
                    continue;
                }
                // On the side, as the triangle draws it there: the surface, its shading and its tint run straight between the ends.
                p = Vector3.Lerp(p, new Vector3(tx * cell, h[tx, tz], tz * cell), t);
                b.AddVertex(p, Vector3.Normalize(Vector3.Lerp(Normal(x, z), Normal(tx, tz), t)), new Vector2(p.X, p.Z) * uvPerMetre, Color.Lerp(Colour(x, z), Colour(tx, tz), t));
            }
            for (int i = 0; i < triangles.Count; i += 3) b.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
            return b.ToMesh(name);
        }

        Mesh? sharedWith;
        readonly Dictionary<(int, int), int> sharedIndex = new();

        /// <summary>Lets the coarser levels of the chunk made next use the vertices of <paramref name="mesh"/> (its first coarse level).</summary>
        public void ShareFrom(Mesh? mesh)
        {
            sharedWith = mesh;
            sharedIndex.Clear();
            if (mesh is null) return;
            foreach (var (corner, i) in index) sharedIndex[corner] = i;
        }

        static List<(int X, int Z)> Edge(int x, int z, int dx, int dz, int count)
        {
            var e = new List<(int, int)>(count + 1);
            for (int i = 0; i <= count; i++) e.Add((x + dx * i, z + dz * i));
            return e;
        }

        static List<(int X, int Z)> Inner(List<int> lines, int first, int last, int other, bool alongX)
        {
            var e = new List<(int, int)>();
            for (int i = first; i <= last; i++) e.Add(alongX ? (lines[i], other) : (other, lines[i]));
            return e;
        }

        /// <summary>Triangles between an edge and the inner line beside it, taking the next segment of whichever runs behind.</summary>
        void Zip(List<(int X, int Z)> outer, List<(int X, int Z)> inner)
        {
            static float At((int X, int Z) a, (int X, int Z) b, bool alongX) => alongX ? (a.X + b.X) / 2f : (a.Z + b.Z) / 2f;
            bool alongX = outer[0].Z == outer[^1].Z;
            int i = 0, j = 0;
            while (i < outer.Count - 1 || j < inner.Count - 1)
            {
                bool takeOuter = j >= inner.Count - 1 || (i < outer.Count - 1 && At(outer[i], outer[i + 1], alongX) <= At(inner[j], inner[j + 1], alongX));
                if (takeOuter)
                {
                    Triangle(outer[i].X, outer[i].Z, outer[i + 1].X, outer[i + 1].Z, inner[j].X, inner[j].Z);
                    i++;
                }
                else
                {
                    Triangle(inner[j].X, inner[j].Z, inner[j + 1].X, inner[j + 1].Z, outer[i].X, outer[i].Z);
                    j++;
                }
            }
        }

        /// <summary>The largest errors of the triangles made, in height and in shade (tint and normal), over every grid point they cover.</summary>
        (float Height, float Shade) Error()
        {
            float worst = 0, worstShade = 0;
            for (int t = 0; t < triangles.Count; t += 3)
            {
                var (ax, az) = corners[triangles[t]];
                var (bx, bz) = corners[triangles[t + 1]];
                var (qx, qz) = corners[triangles[t + 2]];
                int minX = Math.Min(ax, Math.Min(bx, qx)), maxX = Math.Max(ax, Math.Max(bx, qx));
                int minZ = Math.Min(az, Math.Min(bz, qz)), maxZ = Math.Max(az, Math.Max(bz, qz));
                float det = (bz - qz) * (ax - qx) + (qx - bx) * (az - qz);
                if (det == 0) continue;
                Vector3 na = Normal(ax, az), nb = Normal(bx, bz), nq = Normal(qx, qz);
                Color ca = Colour(ax, az), cb = Colour(bx, bz), cq = Colour(qx, qz);
                for (int x = minX; x <= maxX; x++)
                    for (int z = minZ; z <= maxZ; z++)
                    {
                        float wa = ((bz - qz) * (x - qx) + (qx - bx) * (z - qz)) / det;
                        float wb = ((qz - az) * (x - qx) + (ax - qx) * (z - qz)) / det;
                        float wq = 1 - wa - wb;
                        if (wa < -1e-4f || wb < -1e-4f || wq < -1e-4f) continue;
                        float lifted = wa * h[ax, az] + wb * h[bx, bz] + wq * h[qx, qz] - h[x, z];
                        float e = MathF.Abs(lifted);
                        if (lifted > 0 && carries is not null && carries[x, z]) e *= BuryWeight;
                        worst = MathF.Max(worst, e);
                        var n = Vector3.Normalize(na * wa + nb * wb + nq * wq);
                        float shade = ShadeWeight * 0.7f * Vector3.Distance(n, Normal(x, z));
                        if (colours is not null)
                        {
                            var c = Colour(x, z);
                            float dc = MathF.Max(MathF.Abs(wa * ca.R + wb * cb.R + wq * cq.R - c.R),
                                MathF.Max(MathF.Abs(wa * ca.G + wb * cb.G + wq * cq.G - c.G), MathF.Abs(wa * ca.B + wb * cb.B + wq * cq.B - c.B)));
                            shade = MathF.Max(shade, ShadeWeight * dc);
                        }
                        worstShade = MathF.Max(worstShade, shade);
                    }
            }
            return (worst, worstShade);
        }
    }
}
