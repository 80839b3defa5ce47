namespace Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>Search buffers, sized once per mesh; queries run on the main thread only.</summary>
    sealed class Scratch
    {
        public readonly float[] G, F;
        public readonly int[] Parent, ParentLink, Stamp, HeapIndex, Heap;
        public readonly Vector3[] Pos;
        public int HeapCount, SearchId;
        public Vector3[] PortalL, PortalR;
        public int[] PortalKey;
        public Vector3[] FunnelPoint;
        public int[] FunnelIndex;

        public Scratch(int n)
        {
            // a corridor crosses each polygon once: sized for the longest, a fight's first long path grows nothing
            int portals = Math.Max(32, 2 * n + 2), funnel = 2 * portals + 2;
            PortalL = new Vector3[portals]; PortalR = new Vector3[portals]; PortalKey = new int[portals];
            FunnelPoint = new Vector3[funnel]; FunnelIndex = new int[funnel];
            G = new float[n]; F = new float[n];
            Parent = new int[n]; ParentLink = new int[n]; Stamp = new int[n]; HeapIndex = new int[n]; Heap = new int[n];
            Pos = new Vector3[n];
        }

        public void EnsurePortals(int n)
        {
            if (PortalL.Length >= n) return;
            int size = Math.Max(n, PortalL.Length * 2);
            Array.Resize(ref PortalL, size); Array.Resize(ref PortalR, size); Array.Resize(ref PortalKey, size);
        }

        public void EnsureFunnel(int n)
        {
            if (FunnelPoint.Length >= n) return;
            int size = Math.Max(n, FunnelPoint.Length * 2);
            Array.Resize(ref FunnelPoint, size); Array.Resize(ref FunnelIndex, size);
        }
    }

    readonly Scratch scratch;

    // ---------------------------------------------------------------- heap (open list keyed by F)

    void HeapPush(int node)
    {
        var s = scratch;
        int i = s.HeapCount++;
        s.Heap[i] = node; s.HeapIndex[node] = i;
        SiftUp(i);
    }

    int HeapPop()
    {
        var s = scratch;
        int top = s.Heap[0];
        int last = s.Heap[--s.HeapCount];
        if (s.HeapCount > 0)
        {
            s.Heap[0] = last; s.HeapIndex[last] = 0;
            SiftDown(0);
        }
        s.HeapIndex[top] = -1;
        return top;
    }

    void SiftUp(int i)
    {
        var s = scratch;
        int node = s.Heap[i]; float f = s.F[node];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int pn = s.Heap[parent];
            if (s.F[pn] <= f) break;
            s.Heap[i] = pn; s.HeapIndex[pn] = i;
            i = parent;
        }
        s.Heap[i] = node; s.HeapIndex[node] = i;
    }

    void SiftDown(int i)
    {
        var s = scratch;
        int count = s.HeapCount;
        int node = s.Heap[i]; float f = s.F[node];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && s.F[s.Heap[child + 1]] < s.F[s.Heap[child]]) child++;
            int cn = s.Heap[child];
            if (s.F[cn] >= f) break;
            s.Heap[i] = cn; s.HeapIndex[cn] = i;
            i = child;
        }
        s.Heap[i] = node; s.HeapIndex[node] = i;
    }

    // ---------------------------------------------------------------- A* over polygons

    /// <summary>
    /// Finds the chain of polygons from startPoly to endPoly (or, when it cannot be reached or endPoly is -1,
    /// to the reached polygon nearest endPos) and writes it into path. Returns the status.
    /// </summary>
    internal NavMeshPathStatus FindCorridor(int startPoly, Vector3 startPos, int endPoly, Vector3 endPos, int areaMask, NavMeshPath path, out Vector3 pathEnd)
    {
        var s = scratch;
        path.keyedRadius = float.NaN;
        if (++s.SearchId == int.MaxValue) { Array.Clear(s.Stamp); s.SearchId = 1; }
        int id = s.SearchId;
        s.HeapCount = 0;

        s.Stamp[startPoly] = id;
        s.G[startPoly] = 0f; s.Pos[startPoly] = startPos; s.Parent[startPoly] = -1; s.ParentLink[startPoly] = -1;
        float h0 = Vector3.Distance(startPos, endPos);
        s.F[startPoly] = h0;
        HeapPush(startPoly);
        int best = startPoly; float bestH = h0;
        bool found = false;

        while (s.HeapCount > 0)
        {
            int cur = HeapPop();
            if (cur == endPoly) { found = true; break; }
            var curPos = s.Pos[cur];
            float curG = s.G[cur];
            for (int k = linkStart[cur]; k < linkStart[cur + 1]; k++)
            {
                ref readonly var link = ref links[k];
                int nb = link.To;
                if (!InMask(areas[nb], areaMask)) continue;
                Vector3 entry; float cost;
                if (link.IsOffMesh)
                {
                    entry = link.Right;
                    cost = Vector3.Distance(curPos, link.Left) + Vector3.Distance(link.Left, link.Right);
                }
                else
                {
                    entry = (link.Left + link.Right) * 0.5f;
                    cost = Vector3.Distance(curPos, entry);
                }
                float g = curG + cost;
                if (s.Stamp[nb] == id)
                {
                    if (g >= s.G[nb]) continue;
                }
                else
                {
                    s.Stamp[nb] = id; s.HeapIndex[nb] = -1;
                }
                float h = Vector3.Distance(entry, endPos);
                s.G[nb] = g; s.F[nb] = g + h; s.Pos[nb] = entry; s.Parent[nb] = cur; s.ParentLink[nb] = k;
                if (h < bestH) { bestH = h; best = nb; }
                if (s.HeapIndex[nb] >= 0) SiftUp(s.HeapIndex[nb]);
                else HeapPush(nb);
            }
        }

        int last = found ? endPoly : best;
        int count = 0;
        for (int p = last; p >= 0; p = s.Parent[p]) count++;
        path.EnsurePolys(count);
        int w = count - 1;
        for (int p = last; p >= 0; p = s.Parent[p])
        {
            path.polys[w] = p;
            // links[i] leads from polys[i] to polys[i + 1]
            if (w > 0) path.links[w - 1] = s.ParentLink[p];
            w--;
        }
        path.links[count - 1] = -1;
        path.polyCount = count;
        pathEnd = found ? endPos : ClosestPointOnPolygon(last, endPos);
        return found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    // ---------------------------------------------------------------- funnel

    /// <summary>
    /// Appends the openings of the corridor's next link to the scratch lists (an explicit link is two points, its start
    /// and its end; past the last link, the end point), narrowing openings next to a wall by radius. Each opening gets a
    /// key that names it whatever polygon the pull starts from. Returns the new count.
    /// </summary>
    int AppendPortals(NavMeshPath path, ref int link, int np, float radius, Vector3 end)
    {
        var pl = scratch.PortalL; var pr = scratch.PortalR; var pk = scratch.PortalKey;
        if (link >= path.polyCount - 1)
        {
            pl[np] = end; pr[np] = end; pk[np] = int.MaxValue;
            link = path.polyCount;
            return np + 1;
        }
        int i = link++;
        ref readonly var lk = ref links[path.links[i]];
        if (lk.IsOffMesh)
        {
            pl[np] = lk.Left; pr[np] = lk.Left; pk[np] = 2 * i; np++;
            pl[np] = lk.Right; pr[np] = lk.Right; pk[np] = 2 * i + 1;
            return np + 1;
        }
        var l = lk.Left; var r = lk.Right;
        if (radius > 0f)
        {
            var d = l - r;
            float w = d.Length();
            if (w > 1e-6f)
            {
                float shrink = MathF.Min(radius, w * 0.5f) / w;
                var nl = lk.LeftWall ? l - d * shrink : l;
                var nr = lk.RightWall ? r + d * shrink : r;
                l = nl; r = nr;
            }
        }
        pl[np] = l; pr[np] = r; pk[np] = 2 * i;
        return np + 1;
    }

    /// <summary>All the openings from start to end at once, into <see cref="PortalLeft"/> and <see cref="PortalRight"/>; returns how many.</summary>
    internal int Portals(Vector3 start, Vector3 end, NavMeshPath path, int firstPoly, float radius)
    {
        scratch.EnsurePortals(2 * (path.polyCount - firstPoly) + 2);
        scratch.PortalL[0] = start; scratch.PortalR[0] = start; scratch.PortalKey[0] = -1;
        int np = 1, link = firstPoly;
        while (link < path.polyCount) np = AppendPortals(path, ref link, np, radius, end);
        return np;
    }

    internal Vector3[] PortalLeft => scratch.PortalL;
    internal Vector3[] PortalRight => scratch.PortalR;

    /// <summary>
    /// Pulls the string from start to end through the openings of the polygon chain, writing the corners into the
    /// path. The funnel keeps both its sides whole (apex in the middle of one list, left side growing down, right
    /// side up), so a corner moves the apex along a side instead of scanning the openings again from it: each
    /// opening is seen once. Ties go the way the simple funnel that scans again takes them, so the corners are its.
    /// With reuse, the corners the path holds from a pull of the same corridor, radius and end are kept from the first
    /// corner the two pulls share: past a corner the string depends on nothing before it, so only the stretch up to
    /// the next corner is pulled (an agent walking its path). Returns whether corners were reused.
    /// </summary>
    internal bool StringPull(Vector3 start, Vector3 end, NavMeshPath path, int firstPoly, float radius, bool reuse = false)
    {
        var s = scratch;
        int most = 2 * (path.polyCount - firstPoly) + 2;
        s.EnsurePortals(most);
        s.EnsureFunnel(2 * most + 2);
        var pl = s.PortalL; var pr = s.PortalR; var pk = s.PortalKey;
        pl[0] = start; pr[0] = start; pk[0] = -1;
        int np = 1, link = firstPoly;
        var fp = s.FunnelPoint; var fi = s.FunnelIndex;
        int ap = most, lo = most, hi = most;
        fp[ap] = start; fi[ap] = 0;

        reuse &= path.keyedRadius == radius && path.keyedEnd == end && path.cornerCount >= 2;
        int nc = 0;
        AddCorner(path, ref nc, start, -1);
        for (int i = 1; ; i++)
        {
            if (i == np)
            {
                if (link >= path.polyCount) break;
                np = AppendPortals(path, ref link, np, radius, end);
            }

            // ---- the right side
            var r = pr[i];
            if (hi == ap || (Same(fp[ap], fp[ap + 1]) && Geo.CrossXZ(fp[ap], fp[ap + 1], r) >= 0f))
            {
                // no right side yet, or it still stands on the apex (a fan around it): the new point is the side
                hi = ap + 1; fp[hi] = r; fi[hi] = i;
            }
            else
            {
                while (hi > ap + 1 && Geo.CrossXZ(fp[hi - 1], fp[hi], r) >= 0f) hi--;
                if (hi == ap + 1 && Geo.CrossXZ(fp[ap], fp[ap + 1], r) >= 0f)
                {
                    // the right side closes in on the apex: once past the left side, left points become corners
                    while (lo < ap && Geo.CrossXZ(fp[ap], fp[ap - 1], r) >= 0f)
                    {
                        if (reuse && nc == 1 && Splice(path, ref nc, fp[ap - 1], pk[fi[ap - 1]])) return Done(path, nc, radius, end, true);
                        AddCorner(path, ref nc, fp[ap - 1], pk[fi[ap - 1]]);
                        ap--;
                    }
                    hi = ap;
                }
                fp[++hi] = r; fi[hi] = i;
            }

            // ---- the left side, the mirror image
            var l = pl[i];
            if (lo == ap || (Same(fp[ap], fp[ap - 1]) && Geo.CrossXZ(fp[ap], fp[ap - 1], l) <= 0f))
            {
                lo = ap - 1; fp[lo] = l; fi[lo] = i;
                continue;
            }
            while (lo < ap - 1 && Geo.CrossXZ(fp[lo + 1], fp[lo], l) <= 0f) lo++;
            if (lo == ap - 1 && Geo.CrossXZ(fp[ap], fp[ap - 1], l) <= 0f)
            {
                // the right side holds this opening's point, so the apex never runs past it
                bool dropped = false;
                while (Geo.CrossXZ(fp[ap], fp[ap + 1], l) <= 0f)
                {
                    if (reuse && nc == 1 && Splice(path, ref nc, fp[ap + 1], pk[fi[ap + 1]])) return Done(path, nc, radius, end, true);
                    AddCorner(path, ref nc, fp[ap + 1], pk[fi[ap + 1]]);
                    ap++;
                    // the corner is this opening's own right point: the opening is passed at it
                    if (fi[ap] == i) { dropped = true; break; }
                }
                lo = ap;
                if (dropped) continue;
            }
            fp[--lo] = l; fi[lo] = i;
        }
        AddCorner(path, ref nc, end, int.MaxValue);
        if (nc == 1) AddCornerAlways(path, ref nc, end, int.MaxValue);
        return Done(path, nc, radius, end, false);
    }

    static bool Done(NavMeshPath path, int nc, float radius, Vector3 end, bool reused)
    {
        path.cornerCount = nc;
        path.keyedRadius = radius;
        path.keyedEnd = end;
        return reused;
    }

    /// <summary>
    /// The first corner of a new pull, p, is one of the corners the path holds (same opening, same point): from there on
    /// the string is the one pulled before, so the corners before p are dropped and the rest kept. Not when p would
    /// vanish into the straight line from the new start (then the next corners could too); false, and nothing
    /// changed but the start, when the corners cannot be kept.
    /// </summary>
    static bool Splice(NavMeshPath path, ref int nc, Vector3 p, int key)
    {
        int old = path.cornerCount;
        var c = path.corners; var k = path.cornerKeys; var merged = path.cornerMerged;
        int j = 1;
        while (j < old && k[j] < key) j++;
        if (j >= old || k[j] != key || c[j] != p) return false;
        // the checks AddCorner makes of p against the new start
        if (Same(c[0], p) && MathF.Abs(c[0].Y - p.Y) < 1e-4f) return false;
        if (j + 1 < old && (merged[j + 1] || OnSegment(p, c[0], c[j + 1]))) return false;
        int tail = old - j;
        Array.Copy(c, j, c, 1, tail);
        Array.Copy(k, j, k, 1, tail);
        Array.Copy(merged, j, merged, 1, tail);
        merged[1] = false;
        nc = 1 + tail;
        return true;
    }

    static bool Same(Vector3 a, Vector3 b) => Geo.DistanceXZSquared(a, b) < 1e-10f;

    static bool OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-10f) return false;
        float t = Vector3.Dot(p - a, ab) / len2;
        return t > 0f && t < 1f && Vector3.DistanceSquared(p, a + ab * t) < 1e-8f;
    }

    /// <summary>
    /// Adds a corner pulled at the opening named key, unless it repeats the last one; a corner on the straight line
    /// between its neighbours is no corner (a string pulled through a fan's centre), so the last one is replaced and
    /// marked as standing for more than one.
    /// </summary>
    internal static void AddCorner(NavMeshPath path, ref int nc, Vector3 p, int key = 0)
    {
        if (nc > 0 && Same(path.corners[nc - 1], p) && MathF.Abs(path.corners[nc - 1].Y - p.Y) < 1e-4f) return;
        if (nc >= 2 && OnSegment(path.corners[nc - 1], path.corners[nc - 2], p))
        {
            path.corners[nc - 1] = p; path.cornerKeys[nc - 1] = key; path.cornerMerged[nc - 1] = true;
            return;
        }
        AddCornerAlways(path, ref nc, p, key);
    }

    static void AddCornerAlways(NavMeshPath path, ref int nc, Vector3 p, int key)
    {
        path.EnsureCorners(nc + 1);
        path.corners[nc] = p; path.cornerKeys[nc] = key; path.cornerMerged[nc] = false;
        nc++;
    }

    // ---------------------------------------------------------------- whole queries

    /// <summary>
    /// A path over this mesh. The start must be within snapDistance of the mesh; the target too, else the path is invalid.
    /// When the target cannot be reached the path is partial, ending at the reachable point nearest to it.
    /// Returns true for a complete or partial path.
    /// </summary>
    public bool FindPath(Vector3 source, Vector3 target, NavMeshPath path, int areaMask = AllAreas, float snapDistance = 2f, float radius = 0f)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!ProjectToSurface(source, snapDistance, areaMask, out var from)) return false;
        if (!FindNearest(target, snapDistance, areaMask, out var to)) return false;
        return CalculatePath(from.Polygon, from.Position, to.Polygon, to.Position, areaMask, path, radius);
    }

    /// <summary>From a point on startPoly to a point on endPoly (-1: off this mesh; the path is then partial toward endPos).</summary>
    internal bool CalculatePath(int startPoly, Vector3 startPos, int endPoly, Vector3 endPos, int areaMask, NavMeshPath path, float radius)
    {
        var status = FindCorridor(startPoly, startPos, endPoly, endPos, areaMask, path, out var pathEnd);
        path.mesh = this;
        path.end = pathEnd;
        path.Status = status;
        StringPull(startPos, pathEnd, path, 0, radius);
        return true;
    }

    // ---------------------------------------------------------------- straight walks

    /// <summary>
    /// Walks the straight line (seen from above) from source toward target over the surface. True when an edge of the
    /// mesh stops it, with the hit where it stops; false when the target is reached, with the hit at the target.
    /// </summary>
    public bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit, int areaMask = AllAreas, float snapDistance = 2f)
    {
        if (!ProjectToSurface(source, snapDistance, areaMask, out var from)) { hit = default; return false; }
        return Raycast(from.Polygon, from.Position, target, areaMask, out hit);
    }

    internal bool Raycast(int startPoly, Vector3 start, Vector3 target, int areaMask, out NavMeshHit hit)
    {
        var d = target - start;
        int poly = startPoly;
        float tEnter = 0f;
        for (int guard = 0; guard < PolygonCount + 8; guard++)
        {
            int s = polyStart[poly], e = polyStart[poly + 1];
            float tExit = 1f; int exitEdge = -1;
            for (int i = s; i < e; i++)
            {
                var a = verts[indices[i]]; var b = verts[indices[i + 1 < e ? i + 1 : s]];
                // outward normal of a counter-clockwise edge, seen from above
                float nx = b.Z - a.Z, nz = -(b.X - a.X);
                float denom = nx * d.X + nz * d.Z;
                if (denom <= 1e-12f) continue;
                float t = -(nx * (start.X - a.X) + nz * (start.Z - a.Z)) / denom;
                if (t < tExit) { tExit = t; exitEdge = i; }
            }
            if (exitEdge < 0)
            {
                var end = new Vector3(target.X, HeightOnPolygon(poly, target, out float h) ? h : ClosestPointOnPolygon(poly, target).Y, target.Z);
                hit = MakeHit(poly, end, Vector3.Distance(start, end));
                return false;
            }
            tExit = MathF.Max(tExit, tEnter);
            var x = start + d * tExit;
            int next = -1;
            for (int k = linkStart[poly]; k < linkStart[poly + 1] && next < 0; k++)
            {
                ref readonly var link = ref links[k];
                if (link.IsOffMesh || !InMask(areas[link.To], areaMask)) continue;
                if (DistanceToSegmentXZSquared(x, link.Left, link.Right) < 1e-6f) next = link.To;
            }
            var ea = verts[indices[exitEdge]]; var eb = verts[indices[exitEdge + 1 < e ? exitEdge + 1 : s]];
            if (next < 0)
            {
                var edge = eb - ea;
                float u = Math.Clamp(((x.X - ea.X) * edge.X + (x.Z - ea.Z) * edge.Z) / MathF.Max(edge.X * edge.X + edge.Z * edge.Z, 1e-12f), 0f, 1f);
                var at = ea + edge * u;
                hit = MakeHit(poly, at, Vector3.Distance(start, at));
                hit.Normal = Vector3.Normalize(new Vector3(edge.Z, 0f, -edge.X));
                return true;
            }
            poly = next;
            tEnter = tExit;
        }
        hit = MakeHit(poly, start, 0f);
        return true;
    }

    static float DistanceToSegmentXZSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float t = Math.Clamp(((p.X - a.X) * abx + (p.Z - a.Z) * abz) / MathF.Max(abx * abx + abz * abz, 1e-12f), 0f, 1f);
        float dx = p.X - (a.X + abx * t), dz = p.Z - (a.Z + abz * t);
        return dx * dx + dz * dz;
    }
}
