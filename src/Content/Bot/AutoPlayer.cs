using DorivIriver.Core;
using DorivIriver.Korvath;
using DorivIriver.Korvath.UI;
using Engine.Rendering;
using Engine.UI;

namespace Content.Bot;

/// <summary>
/// A player made of code. Every frame it looks at what is on the screen (the buttons of the shown frame, the units,
/// the stage, danger markers, the crosshair) and moves one scripted finger: taps to start and continue, drags to run,
/// lets go to fire, drags the crosshair in a defence stand, circles in the arena and keeps moving out of harm's way.
/// With <see cref="UsePad"/> it plays with a game pad instead: the left stick runs, the right trigger fires and the
/// right stick aims in a defence stand, and the d-pad and the south button press the buttons of the frames.
/// It never calls the game's rules itself: everything goes through the pointer or the pad.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Pixels of drag from the press point while running; far past the joystick's threshold.</summary>
    public float RunDrag = 140f;
    /// <summary>Enemies nearer than this make the bot stand and fire on a road.</summary>
    public float FightRange = 17f;
    /// <summary>Seconds between two taps on buttons, so one tap is not taken for two.</summary>
    public float TapInterval = 0.4f;
    /// <summary>In the arena: seconds of running, then of standing to fire, when nothing threatens.</summary>
    public float ArenaRunSeconds = 0.8f, ArenaStandSeconds = 4f;
    /// <summary>Standing longer than this while no enemy loses health sends the bot forward for a moment.</summary>
    public float StuckSeconds = 4f;
    /// <summary>Lets go once per stop and never runs a step to fire anew: the character must keep firing by itself.</summary>
    public bool ReleaseOncePerStop;

    /// <summary>What the bot is doing this frame, for the log and tests ("tap", "run", "back", "fire", "aim", "dodge", "wait").</summary>
    public string Activity { get; private set; } = "wait";
    /// <summary>Number of taps on buttons so far.</summary>
    public int Taps { get; private set; }
    /// <summary>Frames in which the bot kept running because a danger marker was on its side.</summary>
    public int DodgeFrames { get; private set; }
    /// <summary>Times the bot turned round on a road to go back for an enemy left behind.</summary>
    public int TurnBacks { get; private set; }

    /// <summary>Plays with the scripted pad (plugged in when attached) instead of the finger.</summary>
    public bool UsePad { get; private set; }
    /// <summary>Stick lean per pixel the crosshair must still travel, in a defence stand with the pad.</summary>
    public float PadAimGain = 1f / 120f;

    ScriptedInput finger = null!;
    bool down, dragging, aimPress;
    bool tapPending;
    float lastTapTime = -10f;
    Vector2 pressPoint, pointer;
    int arenaDirection = 1;
    float arenaPhaseStart;
    bool arenaRunning = true;
    float standSince = -1f, lastEnemyHealthChange;
    int lastEnemyHealth = -1;
    float unstickUntil = -1f;
    readonly List<Vector3> bombMarks = new();
    float blockedCheckTime;
    Vector3 blockedCheckPos;
    bool blockedCheckRunning;
    int dodgeAngular;
    // what the bot looks for each frame, kept between frames instead of searched for across the scene every time
    readonly SceneScanner scan = new();
    static EngineHost Host => EngineHost.Current!;

    /// <summary>Whole-scene searches the bot has made (it searches again only when objects come or go).</summary>
    public int SceneSearches => scan.Searches;

    /// <summary>Puts a bot on the host, on an object that survives level loads. Returns the bot.</summary>
    public static AutoPlayer Attach(EngineHost host, bool usePad = false)
    {
        var obj = new SceneObject("Auto player");
        var bot = obj.AddComponent<AutoPlayer>();
        bot.finger = host.ScriptedInput;
        bot.UsePad = usePad;
        if (usePad) host.ScriptedInput.PadConnect(true);
        host.Scenes.MarkPersistent(obj);
        return bot;
    }

    protected override void Awake() => finger ??= EngineHost.Current!.ScriptedInput;

    // After every update and animation of the frame: the bot sees this frame's picture and its finger acts on the next.
    protected override void LateUpdate()
    {
        if (tapPending)
        {
            Release();
            tapPending = false;
            Activity = "tap";
            return;
        }
        if (TryTapButton()) return;

        var player = SignalBus.Player.Value;
        var stage = SignalBus.CurrentStage.Value;
        if (!player.Exists() || !player!.IsAlive || !stage.Exists() || !stage!.IsActive)
        {
            Release();
            Activity = "wait";
            return;
        }
        switch (stage)
        {
            case DefenceRaidStage defence: PlayDefence(player, defence); break;
            case ArenaRaidStage arena: PlayArena(player, arena); break;
            case RoadRaidStage road: PlayRoad(player, road, road.IsRightLooking); break;
            default: Release(); Activity = "wait"; break;
        }
    }

    // ---- buttons ----

    /// <summary>Taps the next button of the shown frame, found where it is drawn on the screen.</summary>
    bool TryTapButton()
    {
        // An advertisement over everything is closed first, by its X.
        var button = VisibleCloseButton() ?? VisibleNextButton();
        if (button == null) return false;
        if (down) { Release(); Activity = "tap"; return true; }
        if (Time.UnscaledTime - lastTapTime < TapInterval) { Activity = "tap"; return true; }
        if (UsePad) return PadTowards(button);
        var rect = ((RectTransform)button.Transform).ScreenRect;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Press(centre);
        tapPending = true;
        lastTapTime = Time.UnscaledTime;
        Taps++;
        Activity = "tap";
        return true;
    }

    /// <summary>
    /// The close button ("X") of whatever is drawn over the game, such as an interstitial advertisement: the one on the
    /// topmost canvas; null when none is shown.
    /// </summary>
    Button? VisibleCloseButton()
    {
        Button? best = null;
        int bestOrder = int.MinValue;
        foreach (var button in scan.Find<Button>(Host))
        {
            if (!Pressable(button)) continue;
            bool close = button.Name == "Close";
            if (!close)
                foreach (var c in scan.ChildrenOf<Text>(Host, button))
                    if (c.SceneObject.ActiveInHierarchy && ((Text)c).Value.AsSpan().Trim() is "X" or "x" or "×") { close = true; break; }
            if (!close) continue;
            var canvas = button.SceneObject.GetComponentInParent<Canvas>();
            int order = canvas != null ? canvas.RootCanvas.SortingOrder : 0;
            if (order > bestOrder) { best = button; bestOrder = order; }
        }
        return best;
    }

    /// <summary>Drawn, taking presses, and with its middle on the screen.</summary>
    static bool Pressable(Button button)
    {
        if (!button.Exists() || !button.SceneObject.ActiveInHierarchy || !button.IsActiveAndEnabled || !button.Interactable) return false;
        if (button.Transform is not RectTransform rt) return false;
        var drawn = button.TargetGraphic != null ? button.TargetGraphic.SceneObject : button.SceneObject;
        var (alpha, interactable, blocks) = CanvasGroup.Effective(drawn);
        if (alpha < 0.99f || !interactable || !blocks) return false;
        var r = rt.ScreenRect;
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        return r.Width > 0 && r.Height > 0 && cx >= 0 && cy >= 0 && cx <= Screen.Width && cy <= Screen.Height;
    }

    /// <summary>A next button that is drawn, takes presses and lies on the screen; null when there is none.</summary>
    Button? VisibleNextButton()
    {
        foreach (var next in scan.Find<UINextButton>(Host))
        {
            var button = next.ClickButton;
            // Fully drawn: a frame still fading in is not pressed yet.
            if (next.IsShown && button.Exists() && Pressable(button!)) return button;
        }
        return null;
    }

    /// <summary>Walks the pad's focus to the button (one d-pad press at a time) and presses it with the south button.</summary>
    bool PadTowards(Button button)
    {
        lastTapTime = Time.UnscaledTime;
        Activity = "tap";
        var focus = FindObjectsOfType<PadFocus>().FirstOrDefault();
        var focused = focus?.Focused;
        if (focused == null) return true;
        if (focused == button)
        {
            finger.TapPadButton(PadButton.South);
            Taps++;
            return true;
        }
        var d = Centre(button) - Centre(focused);
        var dir = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0f ? PadButton.DPadUp : PadButton.DPadDown) : (d.X > 0f ? PadButton.DPadRight : PadButton.DPadLeft);
        finger.TapPadButton(dir);
        return true;
    }

    static Vector2 Centre(Selectable s)
    {
        var r = s.RectTransform.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    // ---- road ----

    void PlayRoad(UnitPlayer player, RaidStage stage, bool rightLooking)
    {
        var pos = player.Transform.Position;
        var nearest = NearestEnemy(stage, pos, out float distance);
        // The nearest enemy left behind (run past, or come up from the back): turn round and go for it, then on again.
        // A little hysteresis so an enemy level with the player does not flip the run every frame.
        if (!stage.IsAwake || nearest == null) turnedBack = false;
        else
        {
            float along = AlongRoad(stage, pos, nearest.Transform.Position);
            if (along < -BehindMargin) turnedBack = true;
            else if (along > 0f) turnedBack = false;
        }
        bool fight = stage.IsAwake && nearest != null && distance <= FightRange && OnScreen(nearest);
        if (fight && Time.GameTime >= unstickUntil)
        {
            if (!ReleaseOncePerStop && IsStuck(stage)) unstickUntil = Time.GameTime + 1f;
            else
            {
                Stand();
                Activity = "fire";
                return;
            }
        }
        standSince = -1f;
        // A drag to the left runs forward when the camera looks to the right of the road, and the other way round.
        int forward = rightLooking ? -1 : 1;
        if (turnedBack && (lastRunSign == forward || !down)) TurnBacks++;
        Run(turnedBack ? -forward : forward);
        lastRunSign = turnedBack ? -forward : forward;
        Activity = turnedBack ? "back" : "run";
    }

    /// <summary>Metres an enemy must lie behind the player along the road before the bot turns round.</summary>
    const float BehindMargin = 1.5f;
    bool turnedBack;
    int lastRunSign;

    /// <summary>How far ahead (+) or behind (−) a point lies along the road's forward direction at the player.</summary>
    static float AlongRoad(RaidStage stage, Vector3 pos, Vector3 at)
    {
        var zone = stage.MoveZone;
        if (zone == null) return 0f;
        var forward = zone.GetForward(pos);
        var d = at - pos;
        float len = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        if (len < 1e-6f) return 0f;
        return (d.X * forward.X + d.Z * forward.Z) / len;
    }

    // ---- defence ----

    void PlayDefence(UnitPlayer player, DefenceRaidStage stage)
    {
        if (!stage.IsAwake || stage.AllEnemiesDead)
        {
            PlayRoad(player, stage, stage.IsRightLooking);
            return;
        }
        var cam = Camera.Main;
        var target = NearestEnemy(stage, player.Transform.Position, out _);
        if (!cam.Exists() || target == null) { Release(); Activity = "wait"; return; }
        var aimPoint = cam!.WorldToScreenPoint(AimPoint(target));
        if (aimPoint.Z <= 0f) { Release(); Activity = "wait"; return; }
        if (UsePad) { PadDefence(player, new Vector2(aimPoint.X, aimPoint.Y)); return; }

        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // A press begun for running (before the stand woke) does not aim: lift it and press anew.
        if (down && !aimPress) { Release(); Activity = "aim"; return; }
        if (!down)
        {
            Press(centre);
            aimPress = true;
            Activity = "aim";
            return;
        }
        if (!dragging)
        {
            // The first move starts the drag (and the crosshair fire); it does not move the crosshair.
            MoveTo(pressPoint + new Vector2(0f, 12f));
            dragging = true;
            return;
        }
        var crosshair = CrosshairPosition(player);
        if (crosshair == null)
        {
            // No crosshair after the drag began: this press does not aim, try another.
            Release();
            Activity = "aim";
            return;
        }
        var delta = new Vector2(aimPoint.X, aimPoint.Y) - crosshair.Value;
        // Half the way each frame, a step of at most 30 pixels: the crosshair moves a little more than the finger.
        var step = delta * 0.5f;
        if (step.Length() > 30f) step = Vector2.Normalize(step) * 30f;
        var next = pointer + step;
        float margin = 24f;
        if (next.X < margin || next.Y < margin || next.X > Screen.Width - margin || next.Y > Screen.Height - margin)
        {
            // The finger reached the edge of the screen: lift it and put it down again in the middle.
            Release();
            Activity = "aim";
            return;
        }
        MoveTo(next);
        Activity = "aim";
    }

    /// <summary>The trigger held down, the right stick leaning toward where the crosshair should go.</summary>
    void PadDefence(UnitPlayer player, Vector2 aimPoint)
    {
        Activity = "aim";
        if (!aimPress)
        {
            // a lean from running is let go first, so the trigger's press is a fresh one
            if (down) { Release(); return; }
            finger.SetPadAxis(PadAxis.RightTrigger, 1f);
            down = dragging = aimPress = true;
            return;
        }
        var crosshair = CrosshairPosition(player);
        if (crosshair == null) { finger.PadRightStick(Vector2.Zero); return; }
        var lean = (aimPoint - crosshair.Value) * PadAimGain;
        if (lean.Length() > 1f) lean = Vector2.Normalize(lean);
        finger.PadRightStick(lean);
    }

    /// <summary>Where the crosshair is drawn: the interface's crosshair when it is shown, else the aim it draws.</summary>
    Vector2? CrosshairPosition(UnitPlayer player)
    {
        foreach (var aim in scan.Find<UIPlayerAim>(Host))
            if (aim.IsShown && aim.Aim != null) return aim.Aim.ScreenPosition;
        var shooting = player.GetObserver<UnitPlayerManualGunShooting>();
        if (shooting?.Aimer == null || !shooting.IsFiring) return null;
        return shooting.Aimer.CurrentScreenAim;
    }

    // ---- arena ----

    void PlayArena(UnitPlayer player, ArenaRaidStage stage)
    {
        var zone = stage.MoveZone as ArenaMoveZone;
        if (!stage.IsAwake || zone == null || stage.AllEnemiesDead)
        {
            Run(1);
            Activity = "run";
            return;
        }
        var pos = player.Transform.Position;
        var centre = zone.Transform.Position;
        int ahead = AngularSign(zone, pos, centre);
        int escape = Danger(pos, centre);
        bool blocked = CheckBlocked(pos);
        if (escape != 0)
        {
            dodgeAngular = escape;
            // The way out runs into the end of the ring: the other way, then.
            if (blocked) dodgeAngular = -dodgeAngular;
            DodgeFrames++;
            arenaDirection = dodgeAngular * ahead;
            arenaRunning = true;
            arenaPhaseStart = Time.GameTime;
            Run(arenaDirection);
            Activity = "dodge";
            return;
        }
        dodgeAngular = 0;
        // Running into the end of the ring (where the road comes in): turn round.
        if (blocked) arenaDirection = -arenaDirection;
        float phase = Time.GameTime - arenaPhaseStart;
        if (arenaRunning && phase >= ArenaRunSeconds) { arenaRunning = false; arenaPhaseStart = Time.GameTime; }
        else if (!arenaRunning && phase >= ArenaStandSeconds) { arenaRunning = true; arenaPhaseStart = Time.GameTime; }
        // The magazine counter reads empty while the gun reloads: time to move, not to stand.
        if (!arenaRunning && SignalBus.PlayerAmmoCount.Value <= 0)
        {
            arenaRunning = true;
            arenaPhaseStart = Time.GameTime - ArenaRunSeconds * 0.5f;
        }
        var nearest = NearestEnemy(stage, pos, out _);
        if (arenaRunning || nearest == null || !AnyEnemyOnScreen(stage))
        {
            standSince = -1f;
            Run(arenaDirection);
            Activity = "run";
        }
        else
        {
            Stand();
            Activity = "fire";
        }
    }

    /// <summary>True when a drag has been held for a while and the player has not moved: the ring ends there.</summary>
    bool CheckBlocked(Vector3 pos)
    {
        if (!down || !dragging)
        {
            blockedCheckRunning = false;
            blockedCheckTime = Time.GameTime;
            blockedCheckPos = pos;
            return false;
        }
        if (Time.GameTime - blockedCheckTime < 0.6f) return false;
        var moved = pos - blockedCheckPos;
        bool blocked = blockedCheckRunning && moved.X * moved.X + moved.Z * moved.Z < 0.3f * 0.3f;
        blockedCheckTime = Time.GameTime;
        blockedCheckPos = pos;
        blockedCheckRunning = true;
        return blocked;
    }

    /// <summary>+1 when a drag to the right carries the player counter-clockwise (seen from above) round the centre, else −1.</summary>
    static int AngularSign(ArenaMoveZone zone, Vector3 pos, Vector3 centre)
    {
        float progress = zone.GetProgressByPosition(pos);
        var forward = zone.GetForwardByProgress(progress);
        var r = pos - centre;
        float cross = r.X * forward.Z - r.Z * forward.X;
        return cross >= 0f ? 1 : -1;
    }

    /// <summary>
    /// Which way round the arena leads soonest out of the dangers drawn on the floor (+1 counter-clockwise seen from
    /// above, −1 clockwise): void-zone wedges that warn or strike, laser beams, shell markers. 0 when the player's place
    /// is safe. Each way is searched along the player's circle in steps of a few degrees for the first safe place.
    /// </summary>
    int Danger(Vector3 pos, Vector3 centre)
    {
        CollectDangers();
        if (!IsDangerous(pos)) return 0;
        var offset = pos - centre;
        float radius = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        float angle = AngleAround(centre, pos);
        float plus = FirstSafe(centre, radius, angle, +1), minus = FirstSafe(centre, radius, angle, -1);
        // Keep the way already taken unless the other is clearly shorter: no dithering on a wedge's middle line.
        if (dodgeAngular > 0 && plus <= minus + 20f) return 1;
        if (dodgeAngular < 0 && minus <= plus + 20f) return -1;
        return plus <= minus ? 1 : -1;
    }

    float FirstSafe(Vector3 centre, float radius, float angle, int sign)
    {
        for (float d = 5f; d <= 180f; d += 5f)
        {
            float a = (angle + sign * d) * 0.017453292f;
            var p = new Vector3(centre.X + radius * MathF.Cos(a), centre.Y, centre.Z + radius * MathF.Sin(a));
            if (!IsDangerous(p)) return d;
        }
        return 360f;
    }

    readonly List<(Vector3 Pos, float Angle, float Half)> wedges = new();
    readonly List<(Vector3 From, float Angle)> beams = new();

    /// <summary>The dangers drawn this frame.</summary>
    void CollectDangers()
    {
        wedges.Clear();
        beams.Clear();
        bombMarks.Clear();
        foreach (var zone in scan.Find<VoidZone>(Host))
        {
            // Only once its wedge is drawn: a zone waiting out its delay shows nothing yet.
            if (!zone.IsActive || zone.Data == null || !Drawn(zone)) continue;
            wedges.Add((zone.Transform.Position, zone.Data.Angle + zone.AngleOffset, zone.Data.Size * 0.5f + WedgeMargin));
        }
        foreach (var beam in scan.Find<LaserBeam>(Host))
        {
            var line = beam.LineRend;
            if (line == null || !line.IsActiveAndEnabled || line.PositionCount < 2) continue;
            var a = line.GetPosition(0);
            beams.Add((a, AngleAround(a, line.GetPosition(line.PositionCount - 1))));
        }
        foreach (var marker in scan.Find<BombMarker>(Host))
            if (marker.SceneObject.ActiveInHierarchy && Drawn(marker)) bombMarks.Add(marker.Transform.Position);
    }

    /// <summary>Degrees kept clear of a wedge's edges, and of a beam on either side; metres kept from a shell's mark.</summary>
    const float WedgeMargin = 8f, BeamMargin = 25f, ShellMargin = 3.5f;

    bool IsDangerous(Vector3 p)
    {
        foreach (var (pos, angle, half) in wedges)
            if (MathF.Abs(Mathf.DeltaAngle(angle, AngleAround(pos, p))) <= half) return true;
        foreach (var (from, angle) in beams)
            if (MathF.Abs(Mathf.DeltaAngle(angle, AngleAround(from, p))) <= BeamMargin) return true;
        foreach (var mark in bombMarks)
        {
            var d = mark - p;
            if (d.X * d.X + d.Z * d.Z <= ShellMargin * ShellMargin) return true;
        }
        return false;
    }

    /// <summary>Whether any renderer below it is drawn; a marker without renderers counts as drawn while active.</summary>
    bool Drawn(Component marker)
    {
        bool any = false;
        foreach (var c in scan.ChildrenOf<MeshRenderer>(Host, marker))
        {
            any = true;
            var r = (MeshRenderer)c;
            if (r.IsActiveAndEnabled && r.SceneObject.ActiveInHierarchy) return true;
        }
        return !any;
    }

    static float AngleAround(Vector3 from, Vector3 to) => MathF.Atan2(to.Z - from.Z, to.X - from.X) * 57.29578f;

    // ---- what the bot sees of units ----

    static Unit? NearestEnemy(RaidStage stage, Vector3 from, out float distance)
    {
        Unit? best = null;
        distance = float.PositiveInfinity;
        foreach (var unit in stage.Units)
        {
            if (!unit.Exists() || !unit.IsAlive || unit.Owner.Team != Team.Monsters || !unit.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.Distance(unit.Transform.Position, from);
            if (d < distance) { distance = d; best = unit; }
        }
        return best;
    }

    /// <summary>The middle of a fighter's body, a metre above its feet.</summary>
    static Vector3 AimPoint(Unit unit) => unit.Transform.Position + new Vector3(0f, 1f, 0f);

    static bool AnyEnemyOnScreen(RaidStage stage)
    {
        foreach (var unit in stage.Units)
            if (unit.Exists() && unit.IsAlive && unit.Owner.Team == Team.Monsters && unit.SceneObject.ActiveInHierarchy && OnScreen(unit)) return true;
        return false;
    }

    static bool OnScreen(Unit unit)
    {
        var cam = Camera.Main;
        if (!cam.Exists()) return true;
        var v = cam!.WorldToViewportPoint(unit.Transform.Position + new Vector3(0f, 1f, 0f));
        return v.Z > 0f && v.X > 0.02f && v.X < 0.98f && v.Y > 0.02f && v.Y < 0.98f;
    }

    /// <summary>Standing and firing for a while, yet no enemy has lost health: the shots do not reach.</summary>
    bool IsStuck(RaidStage stage)
    {
        int health = 0;
        foreach (var unit in stage.Units)
            if (unit.Exists() && unit.IsAlive && unit.Owner.Team == Team.Monsters)
                health += unit.GetObserver<UnitHealth>()?.CurrentHealth ?? 0;
        if (standSince < 0f) { standSince = Time.GameTime; lastEnemyHealthChange = Time.GameTime; lastEnemyHealth = health; return false; }
        if (health != lastEnemyHealth) { lastEnemyHealth = health; lastEnemyHealthChange = Time.GameTime; }
        if (Time.GameTime - lastEnemyHealthChange < StuckSeconds) return false;
        standSince = -1f;
        return true;
    }

    // ---- the finger ----

    /// <summary>Holds a drag to the left (−1) or right (+1) of the press point.</summary>
    void Run(int sign)
    {
        if (UsePad)
        {
            if (aimPress) { Release(); return; }
            finger.SetPadAxis(PadAxis.LeftX, sign);
            down = dragging = true;
            return;
        }
        var anchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f);
        if (!down) { Press(anchor); return; }
        var target = pressPoint + new Vector2(sign * RunDrag, 0f);
        if (pointer != target) MoveTo(target);
        dragging = true;
    }

    /// <summary>Lets go: a drag released in a fight makes the player fire.</summary>
    void Stand() => Release();

    void Press(Vector2 p)
    {
        if (down) return;
        finger.PointerDown(p);
        down = true;
        dragging = false;
        aimPress = false;
        pressPoint = pointer = p;
    }

    void MoveTo(Vector2 p)
    {
        if (!down) return;
        finger.PointerMove(p);
        pointer = p;
    }

    void Release()
    {
        if (!down) return;
        if (UsePad)
        {
            finger.SetPadAxis(PadAxis.LeftX, 0f);
            finger.SetPadAxis(PadAxis.RightTrigger, 0f);
            finger.PadRightStick(Vector2.Zero);
            down = dragging = aimPress = false;
            return;
        }
        finger.PointerUp(pointer);
        down = false;
        dragging = false;
    }
}
