using System.Numerics;

namespace Kickslide.Solver;

/// <summary>
/// The rules of play as plain arrays: the turn loop, the collision table and the handlers, the
/// entity kinds and the goalkeeper's patrol, stepped frame by frame at the headless driver's
/// 60 fps with the very same float operations, so a search can replay board states by the
/// million. It is a copy of the real loop's logic, not of its objects; the identity test plays
/// random boards through both and demands the same outcome, cells, facings and signals. Every
/// rule of the model is here and nowhere else: the layout only says what stands where, the state
/// only holds it, the snapshots only copy it.
/// </summary>
internal sealed class TurnRules
{
    private const float Nudge = 0.01f;
    private const float DeadZone = 0.0001f;
    private const int Edge = -2;

    // Handlers by priority; the first two of the blocking ones end a sub-step.
    private const int HCatch = 1, HKill = 2, HCollect = 3, HGoal = 4, HPush = 5, HDynamicSolid = 6, HSolidSolid = 7;

    private readonly BoardLayout _b;
    private readonly BoardState _st;

    // The state's arrays, held here too: the frame reads them in its innermost loops.
    private readonly bool[] _att;
    private readonly float[] _x, _z;
    private readonly sbyte[] _fx, _fz;
    private readonly bool[] _mov;
    private readonly sbyte[] _mx, _mz;
    private readonly sbyte[] _nx, _nz;
    private readonly int[] _prev, _cur;
    private readonly bool[] _coinAtt;

    // ---- per frame scratch ----
    private readonly int[] _kin;       // cell -> entity id + 1
    private int[] _dirty;
    private int _dirtyCount;
    private int _edgeX, _edgeY;

    /// <summary>Where the cells the figures touch are kept while a turn's footprint is recorded; null otherwise.</summary>
    public TurnFootprint? Recording;

    /// <summary>Signals in firing order, when tracing (identity tests, tools).</summary>
    public List<(string Signal, int Entity)>? Trace;

    /// <summary>Called with each coin's entity index as it is picked up (coin reports).</summary>
    public Action<int>? CoinCollected;

    public TurnRules(BoardLayout b, BoardState st)
    {
        _b = b;
        _st = st;
        _att = st.Att;
        _x = st.X;
        _z = st.Z;
        _fx = st.Fx;
        _fz = st.Fz;
        _mov = st.Mov;
        _mx = st.Mx;
        _mz = st.Mz;
        _nx = st.Nx;
        _nz = st.Nz;
        _prev = st.Prev;
        _cur = st.Cur;
        _coinAtt = st.CoinAtt;
        _kin = new int[Math.Max(1, b.Width * b.Height)];
        _dirty = new int[64];
    }

    /// <summary>A swipe as the turn loop takes it: ignored while paused or in a turn.</summary>
    public bool Swipe(int dx, int dy)
    {
        if (_st.Paused || _st.InTurn) return false;
        var ctl = _b.Controllables;
        for (var i = 0; i < ctl.Length; i++)
        {
            var s = ctl[i];
            if (_att[s]) Move(s, dx, dy);
        }
        return true;
    }

    /// <summary>
    /// Runs frames until a frame ends with no turn in progress, play is paused, or the headless
    /// settle limit passes (a ball kicked back and forth for ever). False when the limit was hit.
    /// </summary>
    public bool Settle()
    {
        var step = (double)BoardModel.FrameTime;
        var limit = _st.Frames * step + BoardModel.SettleSeconds;
        do Frame();
        while (_st.InTurn && !_st.Paused && _st.Frames * step < limit);
        return !(_st.InTurn && !_st.Paused);
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    /// <summary>One frame: the turn loop's tick, then its end-of-frame test.</summary>
    public void Frame()
    {
        _st.Frames++;
        Tick();
        LateTick();
    }

    private void Tick()
    {
        if (_st.Paused) return;
        NewCollisionFrame();
        var order = _b.Order;
        for (var i = 0; i < order.Length; i++)
        {
            var s = order[i];
            if (!_att[s]) continue;
            var e = _b.MoverEntity[s];
            if (!_mov[s] && RestsAlone(s, e))
            {
                if (_b.Kinds[e] == ModelKind.Keeper) KeeperStep(s);
                continue;
            }
            PreCollisionTick(s);
            var it = 0;
            do
            {
                var px = (int)_x[s];
                var pz = (int)_z[s];
                var fx = _fx[s];
                var fz = _fz[s];
                it = PreStep(s, it);
                if (CollisionTick(s, e))
                {
                    SetPosition(s, px, pz);
                    SetDirection(s, fx, fz);
                }
            } while (it > 0);
            Write(s, e);
            if (_b.Kinds[e] == ModelKind.Keeper) KeeperStep(s);
        }
    }

    /// <summary>
    /// A figure at rest on a cell without a static occupant: lifting itself off its cell and
    /// checking it again finds nobody else there, so all the frame does is write it back in.
    /// Most figures rest most of the time; this is the frame's hot path.
    /// </summary>
    private bool RestsAlone(int s, int e)
    {
        var x = (int)_x[s];
        var y = (int)_z[s];
        if (x < 0 || y < 0 || x >= _b.Width || y >= _b.Height) return false;
        var cell = x * _b.Height + y;
        var st = _b.StaticTable[cell] - 1;
        if (Recording is { } r) r.Mark(s, x, y, _st.Frames);
        if (st >= 0 && IsAttached(st)) return false;
        if (_kin[cell] != e + 1)
        {
            _kin[cell] = e + 1;
            AddDirty(cell);
        }
        return true;
    }

    private void LateTick()
    {
        if (_st.Paused && !_st.InTurn) return;
        var inTurn = false;
        for (var s = 0; s < _att.Length && !inTurn; s++)
            inTurn = _att[s] && _mov[s] && (_b.Caps[_b.MoverEntity[s]] & ModelCaps.Dynamic) == 0;
        _st.InTurn = inTurn;
    }

    // ---- positions ----

    public void PositionOf(int s, out int x, out int y)
    {
        if (!_mov[s])
        {
            x = (int)_x[s];
            y = (int)_z[s];
            return;
        }
        var px = _x[s];
        var pz = _z[s];
        if (_nz[s] > 0) pz += Nudge;
        else if (_nx[s] > 0) px += Nudge;
        else if (_nz[s] < 0) pz -= Nudge;
        else if (_nx[s] < 0) px -= Nudge;
        x = (int)px;
        y = (int)pz;
    }

    /// <summary>
    /// The cell a mover counts as entering, with the strip just past the left and bottom edges
    /// read as off the board (a plain truncation would still call it column or row 0): the same
    /// estimate one cell up and to the right, then one cell back.
    /// </summary>
    private void BoardPositionOf(int s, out int x, out int y)
    {
        if (!_mov[s])
        {
            x = (int)_x[s];
            y = (int)_z[s];
            return;
        }
        var px = _x[s] + 1f;
        var pz = _z[s] + 1f;
        if (_nz[s] > 0) pz += Nudge;
        else if (_nx[s] > 0) px += Nudge;
        else if (_nz[s] < 0) pz -= Nudge;
        else if (_nx[s] < 0) px -= Nudge;
        x = (int)px - 1;
        y = (int)pz - 1;
    }

    /// <summary>Any entity's cell as the collision code reads it (the edge stands where it was met).</summary>
    public void EntityPosition(int e, out int x, out int y)
    {
        if (e == Edge)
        {
            x = _edgeX;
            y = _edgeY;
            return;
        }
        var s = _b.MoverSlot[e];
        if (s >= 0) PositionOf(s, out x, out y);
        else
        {
            x = _b.CellX[e];
            y = _b.CellY[e];
        }
    }

    public void EntityFacing(int e, out int x, out int y)
    {
        var s = e == Edge ? -1 : _b.MoverSlot[e];
        if (s >= 0)
        {
            x = _fx[s];
            y = _fz[s];
        }
        else if (e == Edge)
        {
            x = 0;
            y = 0;
        }
        else
        {
            x = _b.FacingX[e];
            y = _b.FacingY[e];
        }
    }

    private void SetPosition(int s, int x, int y)
    {
        if (!_att[s]) return;
        _x[s] = x + 0.5f;
        _z[s] = y + 0.5f;
    }

    private void SetDirection(int s, int x, int y)
    {
        if (!_att[s]) return;
        var sx = Math.Sign(x);
        var sy = Math.Sign(y);
        if (sx == 0 && sy == 0) return; // a zero forward is ignored by the scene object
        _fx[s] = (sbyte)sx;
        _fz[s] = (sbyte)sy;
    }

    public bool IsAttached(int e)
    {
        if (e == Edge) return true;
        var s = _b.MoverSlot[e];
        if (s >= 0) return _att[s];
        var c = _b.CoinSlot[e];
        if (c >= 0) return _coinAtt[c];
        return _b.StaticAttached[e];
    }

    private bool IsMoving(int e)
    {
        if (e == Edge) return false;
        var s = _b.MoverSlot[e];
        return s >= 0 && _mov[s];
    }

    private ModelCaps CapsOf(int e) => e == Edge ? ModelCaps.Solid : _b.Caps[e];

    // ---- motion ----

    private int PreStep(int s, int iterationsLeft)
    {
        if (!_att[s] || !_mov[s]) return 0;
        var speed = _b.Speed[s];
        var dx = _mx[s] * speed * BoardModel.FrameTime;
        var dz = _mz[s] * speed * BoardModel.FrameTime;
        if (dx * dx <= 1f && dz * dz <= 1f)
        {
            _x[s] = _x[s] + dx;
            _z[s] = _z[s] + dz;
            return 0;
        }
        var n = (int)MathF.Ceiling(MathF.Sqrt(dx * dx + dz * dz));
        // The same vector division the movement code does.
        var part = new Vector3(dx, 0f, dz) / n;
        _x[s] = _x[s] + part.X;
        _z[s] = _z[s] + part.Z;
        return iterationsLeft > 0 ? iterationsLeft - 1 : n - 1;
    }

    private void Move(int s, int dx, int dy)
    {
        if (!_att[s]) return;
        var mx = Math.Sign(dx);
        var mz = Math.Sign(dy);
        _mx[s] = (sbyte)mx;
        _mz[s] = (sbyte)mz;
        var speed = _b.Speed[s];
        _nx[s] = (sbyte)MathF.Sign(mx * speed);
        _nz[s] = (sbyte)MathF.Sign(mz * speed);
        _mov[s] = true;
        if (_b.AutoAlign[s]) SetDirection(s, _nx[s], _nz[s]);
    }

    private void Stop(int s)
    {
        if (!_att[s]) return;
        _mov[s] = false;
        _mx[s] = 0;
        _mz[s] = 0;
        _x[s] = (int)_x[s] + 0.5f;
        _z[s] = (int)_z[s] + 0.5f;
    }

    private void Detach(int e)
    {
        var s = _b.MoverSlot[e];
        if (s >= 0)
        {
            if (!_att[s]) return;
            _mov[s] = false;
            _mx[s] = _mz[s] = 0;
            _nx[s] = _nz[s] = 0;
            _att[s] = false;
            return;
        }
        var c = _b.CoinSlot[e];
        if (c >= 0) _coinAtt[c] = false;
    }

    // ---- goalkeeper ----

    private bool CurrentWayPoint(int s, out int x, out int y)
    {
        var rx = _b.RouteX[s];
        var cur = _cur[s];
        if (cur < 0 || rx.Length == 0)
        {
            x = y = int.MinValue;
            return false;
        }
        x = rx[cur % rx.Length];
        y = _b.RouteY[s][cur % rx.Length];
        return !(x == int.MinValue && y == int.MinValue);
    }

    private void NextWaypoint(int s)
    {
        _prev[s] = _cur[s];
        var len = _b.RouteX[s].Length;
        _cur[s] = len > 0 ? (_cur[s] + 1) % len : _cur[s] + 1;
    }

    private void KeeperStep(int s)
    {
        if (!_att[s] || !CurrentWayPoint(s, out var wx, out var wy)) return;
        var cx = wx + 0.5f;
        var cz = wy + 0.5f;
        var px = _x[s];
        var pz = _z[s];
        var alongX = _nx[s] > 0 ? px >= cx : _nx[s] < 0 ? px <= cx : true;
        var alongZ = _nz[s] > 0 ? pz >= cz : _nz[s] < 0 ? pz <= cz : true;
        if (!(alongX && alongZ)) return;
        var (rx, ry) = (wx, wy);
        NextWaypoint(s);
        if (!CurrentWayPoint(s, out wx, out wy)) Stop(s);
        else
        {
            TurnCorner(s, rx, ry, wx, wy);
            WalkTo(s, wx, wy);
        }
    }

    // At a right-angle corner the keeper is put on the new leg's line with its overrun carried
    // along it, with the game's own float operations (GoalkeeperController.TurnCorner).
    private void TurnCorner(int s, int rx, int ry, int wx, int wy)
    {
        if (!_mov[s] || _b.Speed[s] <= 0) return;
        var cx = rx + 0.5f;
        var cz = ry + 0.5f;
        if (_nx[s] != 0 && _nz[s] == 0 && wx == rx && wy != ry)
        {
            var over = _nx[s] > 0 ? _x[s] - cx : cx - _x[s];
            _x[s] = cx;
            _z[s] = wy > ry ? cz + over : cz - over;
        }
        else if (_nz[s] != 0 && _nx[s] == 0 && wy == ry && wx != rx)
        {
            var over = _nz[s] > 0 ? _z[s] - cz : cz - _z[s];
            _x[s] = wx > rx ? cx + over : cx - over;
            _z[s] = cz;
        }
    }

    private void WalkTo(int s, int wx, int wy)
    {
        var ox = wx + 0.5f - _x[s];
        var oz = wy + 0.5f - _z[s];
        Move(s, ox > DeadZone ? 1 : ox < -DeadZone ? -1 : 0, oz > DeadZone ? 1 : oz < -DeadZone ? -1 : 0);
    }

    private void StepBack(int s)
    {
        if (!_att[s]) return;
        (_prev[s], _cur[s]) = (_cur[s], _prev[s]);
        // Continue: skip the waypoints the keeper stands on, at most one pass over the route.
        var hx = (int)_x[s];
        var hz = (int)_z[s];
        var len = _b.RouteX[s].Length;
        for (var skipped = 0; skipped < len && CurrentWayPoint(s, out var x, out var y) && x == hx && y == hz; skipped++)
            NextWaypoint(s);
        if (CurrentWayPoint(s, out var wx, out var wy)) WalkTo(s, wx, wy);
    }

    // ---- collision tables ----

    private void NewCollisionFrame()
    {
        for (var i = 0; i < _dirtyCount; i++) _kin[_dirty[i]] = 0;
        _dirtyCount = 0;
        // Grid order: of two movers on one cell the later one is in the table.
        var movers = _b.MoverEntity;
        for (var s = 0; s < movers.Length; s++)
            if (_att[s]) Write(s, movers[s]);
    }

    private void Write(int s, int e)
    {
        PositionOf(s, out var x, out var y);
        if (x < 0 || y < 0 || x >= _b.Width || y >= _b.Height) return;
        var cell = x * _b.Height + y;
        _kin[cell] = e + 1;
        AddDirty(cell);
        if (Recording is { } r) r.Mark(s, x, y, _st.Frames);
    }

    private void PreCollisionTick(int s)
    {
        PositionOf(s, out var x, out var y);
        if (x < 0 || y < 0 || x >= _b.Width || y >= _b.Height) return;
        _kin[x * _b.Height + y] = 0;
    }

    private bool CollisionTick(int s, int e)
    {
        PositionOf(s, out var x, out var y);
        BoardPositionOf(s, out var bx, out var by);
        if (Recording is { } r)
        {
            r.Mark(s, x, y, _st.Frames);
            r.Mark(s, bx, by, _st.Frames);
        }
        if (x < 0 || y < 0 || x >= _b.Width || y >= _b.Height || bx < 0 || by < 0 || bx >= _b.Width || by >= _b.Height)
        {
            _edgeX = bx;
            _edgeY = by;
            return OnCollision(e, Edge);
        }
        var cell = x * _b.Height + y;
        var st = _b.StaticTable[cell] - 1;
        if (st >= 0 && IsAttached(st))
        {
            if (OnCollision(e, st)) return true;
            // A collector entering a coin's cell picks it up (the coin is the subject).
            if ((_b.Caps[st] & ModelCaps.Collectable) != 0 && (_b.Caps[e] & ModelCaps.Collector) != 0 && IsAttached(st))
                Act(HCollect, st, e);
        }
        else
        {
            var k = _kin[cell] - 1;
            if (k == e) return false;
            if (k >= 0 && OnCollision(e, k)) return true;
        }
        _kin[cell] = e + 1;
        AddDirty(cell);
        return false;
    }

    // Only the cells written since the last frame are cleared: a whole-table clear per frame
    // would cost more than the frame itself on a large board.
    private void AddDirty(int cell)
    {
        if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirty.Length * 2);
        _dirty[_dirtyCount++] = cell;
    }

    // ---- handlers ----

    private bool OnCollision(int sbj, int obj)
    {
        var forward = 0;
        for (var h = HCatch; h <= HSolidSolid; h++)
            if (CanHandle(h, sbj, obj)) { forward = h; break; }
        if (forward == 0) return false;
        var reversed = 0;
        for (var h = HCatch; h <= HDynamicSolid; h++)
            if (CanHandle(h, obj, sbj)) { reversed = h; break; }
        Act(forward, sbj, obj);
        if (reversed != 0) Act(reversed, obj, sbj);
        return forward is HDynamicSolid or HSolidSolid;
    }

    private bool CanHandle(int h, int sbj, int obj)
    {
        var s = CapsOf(sbj);
        var o = CapsOf(obj);
        switch (h)
        {
            case HCatch: return (s & ModelCaps.Target) != 0 && (o & ModelCaps.Catcher) != 0;
            case HKill: return (s & ModelCaps.Victim) != 0 && (o & ModelCaps.Killer) != 0;
            case HCollect: return (s & ModelCaps.Collectable) != 0 && (o & ModelCaps.Collector) != 0;
            case HGoal: return (s & ModelCaps.Target) != 0 && (o & ModelCaps.Goal) != 0;
            case HPush:
                if ((s & ModelCaps.Bouncer) == 0 || (o & ModelCaps.Pusher) == 0) return false;
                if (!IsActive(obj)) return false;
                if ((o & ModelCaps.Controllable) != 0 && !IsMoving(sbj)) return true;
                if ((o & ModelCaps.Bouncer) != 0) return IsMoving(obj);
                return true;
            case HDynamicSolid: return (s & ModelCaps.Dynamic) != 0 && (o & ModelCaps.Solid) != 0;
            case HSolidSolid: return (s & ModelCaps.Solid) != 0 && (o & ModelCaps.Solid) != 0;
        }
        return false;
    }

    private bool IsActive(int pusher) => _b.Kinds[pusher] switch
    {
        ModelKind.Enemy => true,
        ModelKind.Player or ModelKind.Ball => IsMoving(pusher),
        _ => false,
    };

    private void Act(int h, int sbj, int obj)
    {
        switch (h)
        {
            case HCatch:
                Signal("TargetCaught", sbj);
                Detach(sbj);
                GameOver();
                break;
            case HKill:
                Signal("VictimKilled", sbj);
                Detach(sbj);
                if (!AnyAttached(ModelCaps.Controllable)) GameOver();
                break;
            case HCollect:
                Signal("ItemCollected", sbj);
                if ((CapsOf(sbj) & ModelCaps.Collectable) != 0)
                {
                    Signal("ScoreCollected", -1);
                    CoinCollected?.Invoke(sbj);
                }
                Detach(sbj);
                break;
            case HGoal:
            {
                Signal("GoalReached", sbj);
                var was = IsAttached(sbj);
                Detach(sbj);
                // A ball caught earlier in this frame already lost the stage: the last goal wins nothing.
                if (was && !AnyAttached(ModelCaps.Target) && !_st.Lost)
                {
                    Signal("StageCompleted", -1);
                    _st.Won = true;
                    Pause();
                }
                break;
            }
            case HPush:
            {
                var s = _b.MoverSlot[sbj];
                var p = _b.MoverSlot[obj];
                var fx = _fx[p];
                var fz = _fz[p];
                SetPosition(s, (int)_x[p] + fx, (int)_z[p] + fz);
                Move(s, fx, fz);
                break;
            }
            case HDynamicSolid:
            {
                if ((CapsOf(obj) & ModelCaps.Movable) != 0 && IsMoving(obj))
                {
                    EntityFacing(obj, out var ox, out var oy);
                    EntityFacing(sbj, out var sx, out var sy);
                    if (ox == sx && oy == sy) break;
                }
                StepBack(_b.MoverSlot[sbj]);
                break;
            }
            case HSolidSolid:
            {
                if ((CapsOf(sbj) & ModelCaps.Movable) == 0 || !IsMoving(sbj)) break;
                if ((CapsOf(obj) & ModelCaps.Controllable) != 0 && !((CapsOf(obj) & ModelCaps.Movable) != 0 && !IsMoving(obj))) break;
                var s = _b.MoverSlot[sbj];
                EntityFacing(sbj, out var dx, out var dy);
                Stop(s);
                EntityPosition(obj, out var ox, out var oy);
                PositionOf(s, out var sx, out var sy);
                if (ox == sx && oy == sy) SetPosition(s, sx - dx, sy - dy);
                break;
            }
        }
    }

    private bool AnyAttached(ModelCaps cap)
    {
        // Players, balls and coins are the only things ever detached.
        for (var s = 0; s < _att.Length; s++)
            if (_att[s] && (_b.Caps[_b.MoverEntity[s]] & cap) != 0) return true;
        for (var e = 0; e < _b.Caps.Length; e++)
            if (_b.MoverSlot[e] < 0 && (_b.Caps[e] & cap) != 0 && IsAttached(e)) return true;
        return false;
    }

    private void GameOver()
    {
        if (_st.Won || _st.Lost) return;
        Signal("GameOver", -1);
        _st.Lost = true;
        Pause();
    }

    private void Pause()
    {
        if (_st.Paused) return;
        _st.Paused = true;
        Signal("GamePaused", -1);
    }

    private void Signal(string name, int entity) => Trace?.Add((name, entity));
}
