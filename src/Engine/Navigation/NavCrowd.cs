namespace Engine.Navigation;

/// <summary>
/// Local avoidance for the agents of one host, run by <see cref="NavigationSystem"/> once a frame at the start of the
/// frame, after paths are planned. Each agent that wants to move gets neighbours from a spatial grid, one half-plane of
/// safe velocities per neighbour (reciprocal velocity obstacles over <see cref="NavigationSystem.AvoidanceHorizon"/>
/// seconds) and one per nearby edge of the mesh, and the safe velocity nearest its desired one becomes its
/// <see cref="NavAgent.AvoidanceVelocity"/>. Standing agents (no desired velocity, stopped) and agents that keep their
/// own way are obstacles: the others take the whole turn. It never moves a transform or an agent. Allocates nothing
/// once its buffers have grown to the largest crowd seen.
/// </summary>
internal sealed class NavCrowd
{
    const int MaxWalls = 8;
    const float WallHorizon = 0.5f;
    const float CollisionTime = 0.1f;   // overlapping bodies part over about this long
    const float MaxHeightGap = 2f;      // agents farther apart in height are on other floors

    const float ContactGap = 0.25f;        // nearer than touching by this, a body ahead holds an agent back
    const float Margin = 0.05f;            // room each body keeps to spare from the others
    const float StandingHorizon = 0.25f;   // seconds: standing agents are closed on quickly
    const float RightLean = 0.5f;          // how far a held agent leans aside, as a share of its speed
    // settling: held to less than a third of its way for SettleAfter seconds (three times as long behind agents that
    // only settled, or with clearly more room round the goal elsewhere), or looking for a way round for MaxSearch;
    // a settled agent goes on once the crowd lets it make half its way
    const float HeldProgress = 1f / 3f, ReleaseProgress = 0.5f, SettleAfter = 0.75f, SettledFactor = 3f, RoomFactor = 3f, MaxSearch = 1.5f;

    enum Role : byte { Moving, Obstacle }

    NavAgent[] agents = new NavAgent[64];
    Vector2[] position = new Vector2[64], velocity = new Vector2[64], preferred = new Vector2[64];
    float[] height = new float[64], radius = new float[64], speed = new float[64];
    int[] priority = new int[64], cellOf = new int[64], items = new int[64];
    Role[] role = new Role[64];
    bool[] settled = new bool[64];
    int count;

    int[] bucketStart = new int[129];
    int bucketMask = 127;

    // A finer grid for agents in a thick crowd: the nine big cells round one of them may hold most of the crowd, so
    // its nearest are found ring by ring of small cells instead, stopping once no farther ring can hold a nearer one.
    internal int FineSearchAbove = 48;
    int[] fineStart = new int[129], fineItems = new int[64], fineCellOf = new int[64], seenStamp = new int[64];
    float fineCell = 1f;
    bool fineBuilt;
    int stamp;
    int[] nearRank = new int[16];

    OrcaLine[] lines = new OrcaLine[MaxWalls + 16], scratch = new OrcaLine[MaxWalls + 16];
    int[] near = new int[16];
    float[] nearDistance = new float[16];
    readonly Vector2[] wallPoint = new Vector2[MaxWalls], wallInward = new Vector2[MaxWalls];
    readonly float[] wallDistance = new float[MaxWalls];
    readonly int[] visitedBuckets = new int[9];

    enum Blocker : byte { None, Standing, Settled }
    // of the agent last avoided: its safe velocity without leaning aside, and what holds it back
    Vector2 straight;
    Blocker blockedBy;

    public void Step(List<NavAgent> all, float dt, float horizon, int maxNeighbours)
    {
        if (!(dt > 0f)) return;
        horizon = MathF.Max(horizon, 0.05f);
        maxNeighbours = Math.Clamp(maxNeighbours, 0, 64);
        if (near.Length < maxNeighbours)
        {
            near = new int[maxNeighbours];
            nearDistance = new float[maxNeighbours];
            nearRank = new int[maxNeighbours];
            lines = new OrcaLine[MaxWalls + maxNeighbours];
            scratch = new OrcaLine[MaxWalls + maxNeighbours];
        }
        Gather(all, dt, out float topSpeed, out float topRadius);
        if (count == 0) return;
        float cell = Math.Clamp(horizon * 2f * topSpeed + 2f * topRadius, 1f, 16f);
        BuildGrid(cell);
        for (int i = 0; i < count; i++)
        {
            if (role[i] != Role.Moving) continue;
            float range = horizon * (speed[i] + topSpeed) + radius[i] + topRadius;
            var v = Avoid(i, MathF.Min(range, cell), cell, dt, horizon, maxNeighbours);
            var agent = agents[i];
            v = Settle(agent, v, straight, preferred[i], dt, blockedBy);
            agent.crowdVelocity = v;
            agent.AvoidanceVelocity = new Vector3(v.X, 0f, v.Y);
            agent.IsAvoiding = Vector2.DistanceSquared(v, preferred[i]) > 1e-8f;
        }
        Array.Clear(agents, 0, count);
    }

    /// <summary>
    /// An agent that standing agents hold back (it would make less than a third of its way) for a while settles: it
    /// stands where it is, an obstacle to the rest, until the crowd lets it make more than half its way again. A crowd
    /// pressed against a goal it cannot all reach stands still instead of trembling or circling it.
    /// </summary>
    static Vector2 Settle(NavAgent agent, Vector2 v, Vector2 straight, Vector2 want, float dt, Blocker by)
    {
        float wantSq = want.LengthSquared();
        // the share of its way the velocity makes: sliding round the others makes none
        float progress = wantSq > 1e-10f ? Vector2.Dot(v, want) / wantSq : 1f;
        if (agent.crowdSettled)
        {
            // settled, it no longer looks aside, but still closes up straight ahead where the crowd lets it
            if (progress < ReleaseProgress) return Vector2.Dot(straight, want) > 0f ? straight : Vector2.Zero;
            agent.crowdSettled = false;
            agent.crowdHeldFor = 0f;
            agent.crowdSearching = 0f;
            return v;
        }
        // looking for a way round for too long, it settles too: a crowd does not circle its goal for ever
        if (agent.crowdLean != 0 && progress < 0.8f) agent.crowdSearching += dt;
        else agent.crowdSearching = 0f;
        if (agent.crowdSearching >= MaxSearch && by != Blocker.None) { agent.crowdSettled = true; return Vector2.Zero; }
        // only those who stand hold an agent for good; moving ones make way in time
        if (by == Blocker.None || progress >= HeldProgress) { agent.crowdHeldFor = 0f; return v; }
        agent.crowdHeldFor += dt;
        // behind others who only settled it looks longer for a way round them
        float patience = by == Blocker.Standing ? SettleAfter : SettleAfter * SettledFactor;
        // with clearly more room on one side round the goal it keeps looking for a way there
        if (agent.crowdRoom >= 2) patience *= RoomFactor;
        if (agent.crowdHeldFor < patience) return v;
        agent.crowdSettled = true;
        return Vector2.Zero;
    }

    /// <summary>Takes this frame's snapshot of every agent in the crowd and settles those that do not avoid.</summary>
    void Gather(List<NavAgent> all, float dt, out float topSpeed, out float topRadius)
    {
        count = 0;
        topSpeed = 0f; topRadius = 0f;
        if (agents.Length < all.Count) Grow(all.Count);
        for (int k = 0; k < all.Count; k++)
        {
            var a = all[k];
            var desired = a.DesiredVelocity;
            a.IsAvoiding = false;
            a.AvoidanceVelocity = a.Avoidance == NavAvoidance.Avoid ? desired with { Y = 0f } : desired;
            if (a.Avoidance == NavAvoidance.Off || !a.IsOnNavMesh) { a.crowdVelocity = Vector2.Zero; continue; }
            var p = a.NextPosition;
            int i = count++;
            agents[i] = a;
            position[i] = new Vector2(p.X, p.Z);
            height[i] = p.Y;
            radius[i] = MathF.Max(a.Radius, 0f);
            priority[i] = a.AvoidancePriority;
            var want = new Vector2(desired.X, desired.Z);
            if (a.Avoidance == NavAvoidance.Avoid && want.LengthSquared() > 1e-10f)
            {
                role[i] = Role.Moving;
                // never past the end of the way in one frame: an agent that has arrived stands, it does not rock
                float top = a.RemainingDistance / dt;
                float len = want.Length();
                if (len > top) want *= top / len;
                preferred[i] = want;
                speed[i] = MathF.Min(MathF.Max(a.Speed, want.Length()), top);
                velocity[i] = a.crowdMoving ? a.crowdVelocity : want;
                a.crowdMoving = true;
                settled[i] = a.crowdSettled;
            }
            else
            {
                role[i] = Role.Obstacle;
                settled[i] = false;
                preferred[i] = Vector2.Zero;
                speed[i] = 0f;
                var seen = a.Velocity;
                velocity[i] = a.Avoidance == NavAvoidance.Avoid ? Vector2.Zero : new Vector2(seen.X, seen.Z);
                // a way being planned anew is a pause, not a stop: the agent goes on as it was once it is planned
                if (!a.PathPending)
                {
                    a.crowdSettled = false;
                    a.crowdHeldFor = 0f;
                    a.crowdVelocity = Vector2.Zero;
                    a.crowdMoving = false;
                }
                if (a.Avoidance == NavAvoidance.Avoid) a.AvoidanceVelocity = Vector3.Zero;
            }
            topSpeed = MathF.Max(topSpeed, MathF.Max(speed[i], velocity[i].Length()));
            topRadius = MathF.Max(topRadius, radius[i]);
        }
    }

    void Grow(int n)
    {
        int size = Math.Max(n, agents.Length * 2);
        Array.Resize(ref agents, size);
        Array.Resize(ref position, size); Array.Resize(ref velocity, size); Array.Resize(ref preferred, size);
        Array.Resize(ref height, size); Array.Resize(ref radius, size); Array.Resize(ref speed, size);
        Array.Resize(ref priority, size); Array.Resize(ref cellOf, size); Array.Resize(ref items, size);
        Array.Resize(ref role, size); Array.Resize(ref settled, size);
        Array.Resize(ref fineItems, size); Array.Resize(ref fineCellOf, size); Array.Resize(ref seenStamp, size);
    }

    static int Cell(float v, float cell) => (int)MathF.Floor(v / cell);

    int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (uint)bucketMask);

    /// <summary>Sorts the agents into hashed cells (counting sort): the agents of bucket b are items[bucketStart[b] .. bucketStart[b + 1]).</summary>
    void BuildGrid(float cell)
    {
        int buckets = 64;
        while (buckets < count * 2) buckets *= 2;
        bucketMask = buckets - 1;
        SortIntoCells(cell, ref bucketStart, items, cellOf);
        fineCell = cell / 4f;
        fineBuilt = false;
    }

    // the fine cells are sorted only in a frame where a thick crowd asks for them
    void EnsureFineGrid()
    {
        if (fineBuilt) return;
        SortIntoCells(fineCell, ref fineStart, fineItems, fineCellOf);
        fineBuilt = true;
    }

    void SortIntoCells(float cell, ref int[] start, int[] sorted, int[] bucketOf)
    {
        int buckets = bucketMask + 1;
        if (start.Length < buckets + 1) start = new int[buckets + 1];
        Array.Clear(start, 0, buckets + 1);
        for (int i = 0; i < count; i++)
        {
            int b = Bucket(Cell(position[i].X, cell), Cell(position[i].Y, cell));
            bucketOf[i] = b;
            start[b]++;
        }
        for (int b = 1; b < buckets; b++) start[b] += start[b - 1];
        start[buckets] = count;
        // fill from the back so each bucket keeps agents in crowd order and its start lands in start[b]
        for (int i = count - 1; i >= 0; i--) sorted[--start[bucketOf[i]]] = i;
    }

    Vector2 Avoid(int i, float range, float cell, float dt, float horizon, int maxNeighbours)
    {
        var p = position[i];
        int found = Neighbours(i, range, cell, maxNeighbours);
        int n = 0;
        // whether what stands in the way, touching or nearly, all stands
        bool standingAhead = false, settledAhead = false, movingAhead = false;
        for (int k = 0; k < found; k++)
        {
            int j = near[k];
            var rel = position[j] - p;
            float reach = radius[i] + radius[j] + ContactGap;
            if (nearDistance[k] > reach * reach || Vector2.Dot(rel, preferred[i]) <= 0f) continue;
            if (role[j] != Role.Moving) standingAhead = true;
            else if (settled[j]) settledAhead = true;
            else movingAhead = true;
        }
        // held by those who stand for good, or only by others who settled (who may yet move on)
        blockedBy = movingAhead ? Blocker.None : standingAhead ? Blocker.Standing : settledAhead ? Blocker.Settled : Blocker.None;

        // the mesh's edges: hard lines, never crossed within the wall horizon
        var agent = agents[i];
        var mesh = agent.CurrentMesh;
        if (mesh != null)
        {
            float reach = radius[i] + speed[i] * WallHorizon;
            int walls = mesh.NearWalls(new Vector3(p.X, height[i], p.Y), reach, wallPoint, wallInward, wallDistance);
            for (int w = 0; w < walls; w++)
            {
                var away = p - wallPoint[w];
                float d = wallDistance[w];
                var normal = d > 1e-3f ? away / d : wallInward[w];
                float allowed = -MathF.Max(d - radius[i], 0f) / WallHorizon;
                lines[n++] = new OrcaLine { Point = normal * allowed, Direction = new Vector2(normal.Y, -normal.X) };
            }
        }
        int hard = n;

        for (int k = 0; k < found; k++)
        {
            int j = near[k];
            // standing ones are closed on quickly: nothing will come of waiting for them to move
            float invHorizon = 1f / (role[j] == Role.Moving && !settled[j] ? horizon : MathF.Min(horizon, StandingHorizon));
            var relPos = position[j] - p;
            var relVel = velocity[i] - velocity[j];
            float distSq = relPos.LengthSquared();
            // a little room to spare between bodies: units do not follow their velocities to the centimetre
            float combined = radius[i] + radius[j] + 2f * Margin;
            float combinedSq = combined * combined;
            if (distSq < 1e-8f)
            {
                // On the same spot: each agent has a way of its own to part along (a crowd released at one point
                // opens like a flower), and the pair parts along the difference of the two.
                relPos = (Spread(agents[j].crowdId) - Spread(agents[i].crowdId)) * 1e-3f;
                distSq = relPos.LengthSquared();
            }
            Vector2 dir, u;
            if (distSq > combinedSq)
            {
                var w = relVel - invHorizon * relPos;
                float wLenSq = w.LengthSquared();
                float dot = Vector2.Dot(w, relPos);
                if (dot < 0f && dot * dot > combinedSq * wLenSq)
                {
                    // the cut-off disc in front of the cone
                    float wLen = MathF.Sqrt(wLenSq);
                    var unitW = w / wLen;
                    dir = new Vector2(unitW.Y, -unitW.X);
                    u = (combined * invHorizon - wLen) * unitW;
                }
                else
                {
                    // one of the cone's sides; exactly head-on both take their own right
                    float leg = MathF.Sqrt(distSq - combinedSq);
                    if (Det(relPos, w) > 0f)
                        dir = new Vector2(relPos.X * leg - relPos.Y * combined, relPos.X * combined + relPos.Y * leg) / distSq;
                    else
                        dir = -new Vector2(relPos.X * leg + relPos.Y * combined, -relPos.X * combined + relPos.Y * leg) / distSq;
                    u = Vector2.Dot(relVel, dir) * dir - relVel;
                }
            }
            else
            {
                // already overlapping: part within the collision time
                float invTime = 1f / MathF.Max(CollisionTime, dt);
                var w = relVel - invTime * relPos;
                float wLen = w.Length();
                var unitW = wLen > 1e-6f ? w / wLen : -Vector2.Normalize(relPos);
                dir = new Vector2(unitW.Y, -unitW.X);
                u = (combined * invTime - wLen) * unitW;
            }
            var line = new OrcaLine { Point = velocity[i] + Share(i, j) * u, Direction = dir };
            // Those who stand still are as hard as walls while apart: squeezed by something moving (the player
            // walking into the crowd), an agent gives way to that rather than into a body that cannot move.
            bool still = (role[j] != Role.Moving || settled[j]) && velocity[j] == Vector2.Zero && distSq > combinedSq;
            if (still) { lines[n++] = lines[hard]; lines[hard++] = line; }
            else lines[n++] = line;
        }

        straight = preferred[i];
        if (n == 0) return preferred[i];
        var want = preferred[i];
        var v = OrcaSolver.Solve(lines.AsSpan(0, n), hard, speed[i], want, scratch);
        straight = v;
        // Held back by others, lean a little to the right: two meeting head-on, or a ring closing on its middle,
        // would otherwise stay balanced against each other for ever.
        if (found == 0 || v.LengthSquared() >= 0.25f * want.LengthSquared())
        {
            agent.crowdLean = 0;
            agent.crowdRoom = 0;
            return v;
        }
        // Held back: lean to one side and slide round those in the way. The side away from most of them, kept while
        // held so the agent does not rock between the two; exactly balanced, the right, so head-on pairs and closing
        // rings do not stay locked against each other.
        var side = new Vector2(want.Y, -want.X);
        if (agent.crowdLean == 0)
        {
            // Those already nearer the goal than this agent, on either side of its line to it: a crowd packing round
            // one point flows round to where it is emptier.
            var goal = new Vector2(agent.Destination.X, agent.Destination.Z);
            int byGoal = SidesAround(i, goal, cell);
            agent.crowdRoom = (sbyte)Math.Clamp(Math.Abs(byGoal), 0, 100);
            if (byGoal != 0) agent.crowdLean = (sbyte)(byGoal > 0 ? -1 : 1);
            else
            {
                float mass = 0f;
                for (int k = 0; k < found; k++) mass += Vector2.Dot(position[near[k]] - p, side) / MathF.Max(nearDistance[k], 1e-4f);
                agent.crowdLean = (sbyte)(mass > 1e-3f * want.Length() ? -1 : 1);
            }
        }
        return OrcaSolver.Solve(lines.AsSpan(0, n), hard, speed[i], want + side * (RightLean * agent.crowdLean), scratch);
    }

    /// <summary>How much of the turn agent i takes against j: all of it against obstacles, less against the less important.</summary>
    float Share(int i, int j)
    {
        if (role[j] != Role.Moving || settled[j]) return 1f;
        if (priority[i] == priority[j]) return 0.5f;
        // a lower number is more important
        return priority[i] > priority[j] ? 0.75f : 0.25f;
    }

    static Vector2 Spread(int id)
    {
        float angle = id * 2.3999632f % MathF.Tau;   // the golden angle: neighbours by number point far apart
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    static float Det(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Of the agents nearer the goal than agent i (and within a cell of it), how many more stand on the right of i's line
    /// to the goal than on its left (negative: more on the left).
    /// </summary>
    int SidesAround(int i, Vector2 goal, float cell)
    {
        var p = position[i];
        var toGoal = goal - p;
        float reach2 = toGoal.LengthSquared();
        if (reach2 < 1e-6f) return 0;
        int cx = Cell(goal.X, cell), cz = Cell(goal.Y, cell);
        int balance = 0, visited = 0;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Bucket(cx + dx, cz + dz);
                bool seen = false;
                for (int v = 0; v < visited; v++) if (visitedBuckets[v] == b) { seen = true; break; }
                if (seen) continue;
                visitedBuckets[visited++] = b;
                for (int k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                {
                    int j = items[k];
                    if (j == i || Vector2.DistanceSquared(position[j], goal) >= reach2) continue;
                    float d = Det(toGoal, position[j] - p);
                    // Det > 0: left of the line, seen from above with X right and Z up
                    if (d > 0f) balance--; else if (d < 0f) balance++;
                }
            }
        return balance;
    }

    /// <summary>
    /// The nearest agents within range of agent i (same floor), nearest first, into near; returns how many. Agents
    /// equally near come in the order of the big cells round i, then of the crowd; a thick crowd is searched on the fine
    /// grid with that same order, so either way finds the same neighbours in the same order.
    /// </summary>
    int Neighbours(int i, float range, float cell, int max)
    {
        if (max == 0) return 0;
        var p = position[i];
        float range2 = range * range;
        int cx = Cell(p.X, cell), cz = Cell(p.Y, cell);
        int visited = 0, candidates = 0;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Bucket(cx + dx, cz + dz);
                bool seen = false;
                for (int v = 0; v < visited; v++) if (visitedBuckets[v] == b) { seen = true; break; }
                if (seen) continue;
                visitedBuckets[visited++] = b;
                candidates += bucketStart[b + 1] - bucketStart[b];
            }
        if (candidates > FineSearchAbove) return FineNeighbours(i, range, max, visited);
        int found = 0;
        for (int v = 0; v < visited; v++)
        {
            int b = visitedBuckets[v];
            for (int k = bucketStart[b]; k < bucketStart[b + 1]; k++)
            {
                int j = items[k];
                if (j == i || MathF.Abs(height[j] - height[i]) > MaxHeightGap) continue;
                float d2 = Vector2.DistanceSquared(p, position[j]);
                if (d2 > range2) continue;
                found = Keep(found, max, j, d2, v * count + j);
            }
        }
        return found;
    }

    /// <summary>Puts agent j into the nearest kept so far (by distance, then rank); returns how many are kept.</summary>
    int Keep(int found, int max, int j, float d2, int rank)
    {
        int at = found < max ? found++ : max;
        if (at == max)
        {
            if (d2 > nearDistance[at - 1] || (d2 == nearDistance[at - 1] && rank > nearRank[at - 1])) return found;
            at--;
        }
        while (at > 0 && (nearDistance[at - 1] > d2 || (nearDistance[at - 1] == d2 && nearRank[at - 1] > rank)))
        {
            near[at] = near[at - 1]; nearDistance[at] = nearDistance[at - 1]; nearRank[at] = nearRank[at - 1];
            at--;
        }
        near[at] = j; nearDistance[at] = d2; nearRank[at] = rank;
        return found;
    }

    /// <summary>
    /// The nearest within range, ring by ring of fine cells round agent i. Only agents in the big cells round i count
    /// (visitedBuckets, as the plain search found them), ranked as the plain search would meet them.
    /// </summary>
    int FineNeighbours(int i, float range, int max, int visited)
    {
        EnsureFineGrid();
        var p = position[i];
        float range2 = range * range;
        float f = fineCell;
        int cx = Cell(p.X, f), cz = Cell(p.Y, f);
        int found = 0;
        if (++stamp == int.MaxValue) { Array.Clear(seenStamp); stamp = 1; }
        seenStamp[i] = stamp;
        for (int r = 0; ; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                // the ring's edge only: the whole top and bottom rows, the two ends of the rows between
                int step = dz == -r || dz == r ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += Math.Max(step, 1))
                {
                    int b = Bucket(cx + dx, cz + dz);
                    for (int k = fineStart[b]; k < fineStart[b + 1]; k++)
                    {
                        int j = fineItems[k];
                        if (seenStamp[j] == stamp) continue;
                        seenStamp[j] = stamp;
                        if (MathF.Abs(height[j] - height[i]) > MaxHeightGap) continue;
                        float d2 = Vector2.DistanceSquared(p, position[j]);
                        if (d2 > range2) continue;
                        int v = 0;
                        while (v < visited && visitedBuckets[v] != cellOf[j]) v++;
                        if (v == visited) continue;
                        found = Keep(found, max, j, d2, v * count + j);
                    }
                }
            }
            // every agent in a farther ring is more than r cells away
            float clear = r * f;
            if (clear >= range) break;
            if (found == max && nearDistance[max - 1] <= clear * clear) break;
        }
        return found;
    }
}
