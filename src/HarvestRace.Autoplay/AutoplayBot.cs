using System.Numerics;
using System.Runtime.CompilerServices;
using HarvestRace.Game;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Physics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Autoplay;

/// <summary>
/// Plays the player's harvester for --autoplay. It only does what a player's finger could: it drags the HUD's
/// joystick through the pointer and clicks the buttons it sees (play, start, continue, retry). It reads the scene
/// to decide (fields of its colour with grass, its tub, what lies ahead) but never calls a controller.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>How well it drives; the expert unless the command line asks for another.</summary>
    public DriverProfile Profile { get; set; } = DriverProfile.Expert;

    /// <summary>Bales to collect before a trip to the tub (fewer when the tub needs fewer to fill).</summary>
    public int UnloadAfter { get; set; } = 3;

    /// <summary>How far ahead the bot looks for things to steer around.</summary>
    public float LookAhead { get; set; } = 12f;

    /// <summary>Frames to wait after a click before the next one, so a panel has time to go away.</summary>
    public int ClickPause { get; set; } = 20;

    /// <summary>Frames between fresh choices of the grass point to aim at.</summary>
    public int RetargetFrames { get; set; } = 15;

    /// <summary>Rivals (bodies and trolleys) closer than this push the bot's heading away from them.</summary>
    public float KeepAwayDistance { get; set; } = 13f;

    /// <summary>Seconds ahead at which a rival's position is guessed from its heading.</summary>
    public float Foresight { get; set; } = 0.6f;

    /// <summary>Extra cost per radian a grass point lies off the bot's heading: points inside the turning circle get orbited, not mown.</summary>
    public float TurnCost { get; set; } = 5f;

    /// <summary>Seconds without getting nearer the goal (or mowing, or unloading) before the bot counts itself stuck.</summary>
    public float StuckSeconds { get; set; } = 4f;

    /// <summary>Seconds a recovery lasts: straight for the goal, harmless obstacles no longer steered around.</summary>
    public float RecoverSeconds { get; set; } = 3f;

    /// <summary>Seconds the grass around a point the bot got stuck going for is passed over.</summary>
    public float ShunSeconds { get; set; } = 10f;

    /// <summary>Grass this close to that point is passed over meanwhile.</summary>
    public float ShunRadius { get; set; } = 6f;

    /// <summary>How much nearer the goal counts as progress, so jitter along a fence does not.</summary>
    public float ProgressStep { get; set; } = 1f;

    /// <summary>Within this of the farm's edge the bot stops heading outward: its sensors would not let it back through the fence.</summary>
    public float EdgeMargin { get; set; } = 12f;

    /// <summary>Half the harvester's width and a little, for the side rays.</summary>
    private const float HalfWidth = 1.6f;

    private const int AvoidMask = (1 << ContentLayers.Obstacles) | (1 << ContentLayers.Trolleys) | (1 << ContentLayers.Vehicles);
    private static readonly float[] FanDegrees = [0f, 15f, -15f, 30f, -30f, 45f, -45f, 60f, -60f, 75f, -75f];
    private static readonly Quaternion[] FanTurns = [.. FanDegrees.Select(MathX.Heading)];

    private int _pause;
    private bool _dragging;
    private Vector2 _pressPoint;
    private bool _toTub;
    private int _retarget;
    private Vector3 _target;
    private bool _hasTarget;
    private int _lastBales;
    private int _lastGrass;
    private bool _wasToTub;
    private float _bestGoal = float.PositiveInfinity;
    private float _stalled;
    private float _recovering;
    private Vector3 _shunned;
    private float _shunFor;
    private GeometryGrassPainter? _pickedPatch;
    private int _pickedIndex;
    private CustomGrassPainter? _plannedField;
    private float _aimOffset;
    private RandomStream? _noise;
    private readonly Queue<(double At, Vector2 Heading)> _seen = new();

    /// <summary>Puts a bot in the player's seat of a new engine, kept across scene loads: the game's boot calls this.</summary>
    public static AutoplayBot Create(Engine engine) => Create(engine, DriverProfile.Expert);

    public static AutoplayBot Create(Engine engine, DriverProfile profile)
    {
        var bot = new SceneObject(engine, "AutoplayBot").AddComponent<AutoplayBot>(b => b.Profile = profile);
        bot.Owner.KeepAcrossSceneLoads();
        return bot;
    }

    /// <summary>What the game's boot takes to seat a bot of this profile.</summary>
    public static Func<Engine, Component> Seat(DriverProfile profile) => engine => Create(engine, profile);

    /// <summary>What the bot is doing, for tests and the developer overlay.</summary>
    public string Activity { get; private set; } = "waiting";

    protected override void OnFrame()
    {
        if (_pause > 0) _pause--;
        if (Engine.Scenes.Active.Name == GameManager.MenuScene)
        {
            Release();
            var menu = Engine.FindFirst<MenuScreen>();
            // A bot shares nothing: it answers the statistics question with no, as a careful player might.
            if (menu?.Question is { IsShown: true } question) ClickIfShown(question.NoButton, "no statistics");
            else if (menu?.PlayButton is { AcceptsClicks: true } play) Click(play, "menu");
            return;
        }

        var hud = LevelController.InGameHUD;
        if (hud is null || !IsAlive(hud))
        {
            Release();
            return;
        }
        if (hud.resultUI is { Owner.IsLive: true } result)
        {
            Release();
            if (result.winPanel is { IsLive: true }) ClickIfShown(result.ContinueButton, "continue");
            else if (result.failPanel is { IsLive: true }) ClickIfShown(result.RetryButton, "retry");
            return;
        }
        // A player lets go of the stick while the pause panel is up.
        if (hud.PausePanel is { IsPaused: true })
        {
            Release();
            return;
        }
        if (hud.tutorialPanel is { IsLive: true })
        {
            Release();
            ClickIfShown(hud.StartButton, "start");
            return;
        }
        if (GameManager.Instance?.GameplayStarted == true && LevelController.CurrentLevelEngine is { } level && hud.variableJoystick is { } stick)
            Drive(level, stick);
        else
            Release();
    }

    private void Drive(LevelEngine level, Joystick stick)
    {
        var player = level.playerController;
        if (player is null || !player.IsAlive || player.vehicle is null)
        {
            Activity = "crashed";
            Release();
            return;
        }
        var body = player.vehicle.Owner.Transform;
        var position = body.Position;
        var color = player.GetVehicleColor;
        var bales = player.GetTrolley.GrassHay;

        var tub = TubOf(level, color);
        var needed = tub is null ? UnloadAfter : Math.Max(1, tub.StackLimit - tub.StackCount);
        if (!_toTub && bales >= Math.Min(UnloadAfter, needed)) _toTub = true;
        // The unload has begun once bales leave the trolley; then back to the fields.
        if (_toTub && (bales == 0 || bales < _lastBales)) _toTub = false;
        _lastBales = bales;

        if (_toTub && tub is not null)
        {
            Activity = "to tub";
            _target = tub.Transform.Position;
            _hasTarget = true;
        }
        else if (--_retarget <= 0 || !_hasTarget || Flat(_target - position).Length() < 1.5f)
        {
            _retarget = RetargetFrames;
            _aimOffset = Profile.AimNoiseDegrees > 0f ? Noise.Range(-Profile.AimNoiseDegrees, Profile.AimNoiseDegrees) : 0f;
            _hasTarget = NearestGrass(level, color, position, Flat(body.Forward), out _target);
            Activity = _hasTarget ? "mowing" : "waiting for grass";
            if (!_hasTarget && bales > 0 && tub is not null)
            {
                _toTub = true;
                _target = tub.Transform.Position;
                _hasTarget = true;
            }
        }

        var forward = Flat(body.Forward);
        Watch(level, player, color, position, tub, bales);
        var wanted = _hasTarget ? Flat(_target - position) : forward;
        wanted = wanted.LengthSquared() > 1e-6f ? Vector3.Normalize(wanted) : forward;
        if (_aimOffset != 0f) wanted = Vector3.Normalize(MathX.Rotate(MathX.Heading(_aimOffset), wanted));
        wanted = KeepAway(level, position, wanted);
        wanted = StayOnFarm(level, position, wanted);
        if (_recovering > 0f) Activity = "unsticking";
        var heading = _recovering > 0f ? AvoidFatal(position, forward, wanted) : Avoid(position, forward, wanted);
        Steer(stick, Reacted(new Vector2(heading.X, heading.Z)));
    }

    /// <summary>The bot's own draws, apart from the game's stream, so a profile changes nothing but the bot's driving.</summary>
    private RandomStream Noise => _noise ??= new RandomStream(unchecked(Engine.Random.Seed * 31 + 7));

    /// <summary>The heading the bot decided <see cref="DriverProfile.ReactionSeconds"/> ago: what its hand does now.</summary>
    private Vector2 Reacted(Vector2 heading)
    {
        if (Profile.ReactionSeconds <= 0f) return heading;
        var now = Engine.Clock.Time;
        _seen.Enqueue((now, heading));
        while (_seen.Count > 1 && now - _seen.ElementAt(1).At >= Profile.ReactionSeconds) _seen.Dequeue();
        return _seen.Peek().Heading;
    }

    /// <summary>
    /// Counts the seconds since the bot last mowed, unloaded or came nearer its goal than ever since; past
    /// <see cref="StuckSeconds"/> it recovers for a while. The fan steers round fences, and the harvester's own
    /// sensors push it off them, so with the goal just beyond one the two can hold it going along it for good.
    /// </summary>
    private void Watch(LevelEngine level, PlayerVehicleController player, VehicleColor color, Vector3 position, UnloadArea? tub, int bales)
    {
        var dt = Engine.Clock.FrameTime;
        if (_recovering > 0f) _recovering -= dt;
        if (_shunFor > 0f) _shunFor -= dt;
        var goal = _toTub && tub is not null ? Flat(tub.Transform.Position - position).Length() : GrassReach(level, color, position);
        var grass = player.CollectedGrass;
        var progress = grass != _lastGrass || bales != _lastBales || _toTub != _wasToTub || goal < _bestGoal - ProgressStep;
        _lastGrass = grass;
        _wasToTub = _toTub;
        if (progress || float.IsPositiveInfinity(goal))
        {
            _bestGoal = goal;
            _stalled = 0f;
            return;
        }
        _stalled += dt;
        if (_stalled < StuckSeconds) return;
        _stalled = 0f;
        _bestGoal = goal;
        _recovering = RecoverSeconds;
        // Grass it could not reach is left alone for a while: some other point may be in the open.
        if (!_toTub && _hasTarget)
        {
            _shunned = _target;
            _shunFor = ShunSeconds;
            _retarget = 0;
        }
        Activity = "unsticking";
    }

    /// <summary>Distance to the nearest field of the colour that still has grass (0 inside one); infinite when none has.</summary>
    private float GrassReach(LevelEngine level, VehicleColor color, Vector3 from)
    {
        var fields = level.GetGrassesOfColor(color);
        if (fields is null) return float.PositiveInfinity;
        var best = float.PositiveInfinity;
        foreach (var field in fields)
            if (StandingPatch(field) is { } patch) best = MathF.Min(best, Reach(patch, patch.Transform.Position, from));
        return best;
    }

    /// <summary>While recovering only what is fatal to touch is steered round; fences and the like are driven through.</summary>
    private Vector3 AvoidFatal(Vector3 position, Vector3 forward, Vector3 wanted)
    {
        var origin = position + new Vector3(0f, 1f, 0f) + forward * 2.3f;
        foreach (var turn in FanTurns)
        {
            var direction = Vector3.Normalize(MathX.Rotate(turn, wanted));
            if (Vector3.Dot(direction, forward) < -0.2f) continue;
            if (!FatalAhead(origin, direction)) return direction;
        }
        return wanted;
    }

    private bool FatalAhead(Vector3 origin, Vector3 direction)
    {
        var side = Vector3.Cross(Vector3.UnitY, direction) * HalfWidth;
        for (var k = -1; k <= 1; k++)
            if (Engine.Physics.RayCast(origin + side * k, direction, LookAhead, AvoidMask, out var hit) && !hit.Object.HasTag(SceneObject.NoTag))
                return true;
        return false;
    }

    /// <summary>The direction nearest to the wanted one whose look-ahead ray is clear; straight on when nothing is.</summary>
    private Vector3 Avoid(Vector3 position, Vector3 forward, Vector3 wanted)
    {
        var origin = position + new Vector3(0f, 1f, 0f) + forward * 2.3f;
        var best = wanted;
        var bestScore = float.NegativeInfinity;
        foreach (var turn in FanTurns)
        {
            var direction = Vector3.Normalize(MathX.Rotate(turn, wanted));
            // Sharp turns away from the current heading are slow; keep the fan in front of the harvester.
            if (Vector3.Dot(direction, forward) < -0.2f) continue;
            var facing = Vector3.Dot(direction, wanted) * 3f;
            // Even a clear look-ahead would not beat the best so far: its rays need not be cast.
            if (LookAhead * 2f + facing + 100f <= bestScore) continue;
            var clear = Clearance(origin, direction, facing, bestScore);
            var score = clear * 2f + facing;
            if (clear >= LookAhead) score += 100f;
            if (score > bestScore)
            {
                bestScore = score;
                best = direction;
            }
        }
        return best;
    }

    /// <summary>Bends the wanted direction away from rival harvesters and trolleys near where they are heading: touching one is a crash.</summary>
    private Vector3 KeepAway(LevelEngine level, Vector3 position, Vector3 wanted)
    {
        var push = Vector3.Zero;
        foreach (var rival in level.aIVehicleControllers)
        {
            if (rival?.vehicle is null) continue;
            var body = rival.vehicle.Owner.Transform;
            var speed = rival.IsAlive ? rival.vehicleProperty.moveSpeed : 0f;
            push += Repel(position, body.Position + Flat(body.Forward) * speed * Foresight);
            if (rival.GetTrolley is { } trolley) push += Repel(position, trolley.Transform.Position);
        }
        var bent = wanted + push;
        return bent.LengthSquared() > 1e-6f ? Vector3.Normalize(Flat(bent)) : wanted;
    }

    private Vector3 Repel(Vector3 position, Vector3 other)
    {
        var away = Flat(position - other);
        var d = away.Length();
        if (d >= KeepAwayDistance || d < 1e-4f) return Vector3.Zero;
        var strength = (KeepAwayDistance - d) / KeepAwayDistance;
        return away / d * (strength * strength * 4f);
    }

    /// <summary>
    /// Near the farm's edge, takes the outward part off the wanted direction and leans it inward, harder the
    /// closer the edge. A rival close behind can otherwise push the bot through the fence, and from outside its
    /// own sensors turn it away from the fence however the joystick points.
    /// </summary>
    private Vector3 StayOnFarm(LevelEngine level, Vector3 position, Vector3 wanted)
    {
        if (FarmOf(level) is not { } farm || EdgeMargin <= 0f) return wanted;
        var (centre, half) = farm;
        var local = position - centre;
        var x = Lean(wanted.X, local.X, half.X);
        var z = Lean(wanted.Z, local.Z, half.Y);
        var bent = new Vector3(x, 0f, z);
        return bent.LengthSquared() > 1e-6f ? Vector3.Normalize(bent) : wanted;
    }

    private float Lean(float w, float at, float half)
    {
        var inner = half - EdgeMargin;
        if (at > inner) return MathF.Min(w, 0f) - Math.Clamp((at - inner) / EdgeMargin, 0f, 1f) * 2f;
        if (at < -inner) return MathF.Max(w, 0f) + Math.Clamp((-inner - at) / EdgeMargin, 0f, 1f) * 2f;
        return w;
    }

    // The ground of a level never moves or resizes while it is played.
    private static readonly ConditionalWeakTable<LevelEngine, Farm> Farms = new();

    private sealed record Farm(Vector3 Centre, Vector2 Half);

    /// <summary>The level's ground: the box collider on the ground layer among its content, centre and half size on the ground.</summary>
    private static (Vector3 Centre, Vector2 Half)? FarmOf(LevelEngine level)
    {
        if (!Farms.TryGetValue(level, out var farm))
        {
            farm = FindFarm(level);
            if (farm is null) return null;
            Farms.AddOrUpdate(level, farm);
        }
        return (farm.Centre, farm.Half);
    }

    private static Farm? FindFarm(LevelEngine level)
    {
        foreach (var child in level.Owner.Transform.Children)
        {
            var o = child.SceneObject;
            if (o.Layer != ContentLayers.Ground || o.Get<BoxCollider>() is not { IsTrigger: false } box) continue;
            var scale = child.Scale;
            return new Farm(Flat(child.Position), new Vector2(box.Size.X * scale.X / 2f, box.Size.Z * scale.Z / 2f));
        }
        return null;
    }

    /// <summary>
    /// Free distance along a direction for the harvester's whole width: a centre ray and one at each side. Once a
    /// hit leaves the direction's score (twice the distance plus <paramref name="facing"/>) no better than
    /// <paramref name="toBeat"/>, the other rays are not cast: their hits could only lower it.
    /// </summary>
    private float Clearance(Vector3 origin, Vector3 direction, float facing, float toBeat)
    {
        var side = Vector3.Cross(Vector3.UnitY, direction) * HalfWidth;
        // Mostly nothing is near: one look at the colliders round the three rays saves casting them.
        Span<Vector3> origins = stackalloc Vector3[3];
        Span<Vector3> directions = stackalloc Vector3[3];
        for (var k = -1; k <= 1; k++) origins[k + 1] = origin + side * k;
        directions.Fill(direction);
        if (!Engine.Physics.AnyRayMayHit(origins, directions, LookAhead, AvoidMask)) return LookAhead;
        var clear = LookAhead;
        for (var k = -1; k <= 1; k++)
        {
            if (clear < LookAhead && clear * 2f + facing <= toBeat) break;
            if (Engine.Physics.RayCast(origin + side * k, direction, clear, AvoidMask, out var hit)) clear = hit.Distance;
        }
        return clear;
    }

    private static UnloadArea? TubOf(LevelEngine level, VehicleColor color)
    {
        foreach (var tub in level.UnloadAreas)
            if (tub.targetColor == color) return tub;
        return null;
    }

    /// <summary>The cheapest standing grass point on a field of the bot's colour: near, and not far off the heading.</summary>
    private bool NearestGrass(LevelEngine level, VehicleColor color, Vector3 from, Vector3 forward, out Vector3 point)
    {
        point = default;
        var best = float.PositiveInfinity;
        var fields = level.GetGrassesOfColor(color);
        if (fields is null) return false;
        if (Profile.PlansNextFieldOnly) fields = NextField(fields, from);
        var aim = new GrassAim(from, forward, TurnCost, _shunFor > 0f, _shunned, ShunRadius);
        // Whatever stands where the last pick stood gives a cost to beat from the start; the pick stays the same.
        if (_pickedPatch is { } last && IsStanding(fields, last))
            best = GrassScan.StartFrom(last.Points, last.i, last.Transform.Position, aim, _pickedIndex);
        _pickedPatch = null;
        foreach (var field in fields)
        {
            if (StandingPatch(field) is not { } patch) continue;
            var origin = patch.Transform.Position;
            // A field whose nearest corner is already as far as the best point cannot hold a better one.
            if (TurnCost >= 0f && best < float.PositiveInfinity && Reach(patch, origin, from) >= best) continue;
            var picked = GrassScan.Cheapest(patch.Points, patch.i, origin, aim, ref best, ref point);
            if (picked < 0) continue;
            _pickedPatch = patch;
            _pickedIndex = picked;
        }
        return _pickedPatch is not null;
    }

    /// <summary>The one field a driver who plans no further looks at: the last one chosen while it has grass, else the nearest with grass.</summary>
    private List<CustomGrassPainter> NextField(List<CustomGrassPainter> fields, Vector3 from)
    {
        if (_plannedField is null || !fields.Contains(_plannedField) || StandingPatch(_plannedField) is null)
        {
            _plannedField = null;
            var best = float.PositiveInfinity;
            foreach (var field in fields)
            {
                if (StandingPatch(field) is not { } patch) continue;
                var reach = Reach(patch, patch.Transform.Position, from);
                if (reach >= best) continue;
                best = reach;
                _plannedField = field;
            }
        }
        return _plannedField is null ? [] : [_plannedField];
    }

    private static bool IsStanding(List<CustomGrassPainter> fields, GeometryGrassPainter patch)
    {
        foreach (var field in fields)
            if (StandingPatch(field) == patch) return true;
        return false;
    }

    /// <summary>The field's patch while it still has grass.</summary>
    private static GeometryGrassPainter? StandingPatch(CustomGrassPainter field) =>
        field.HasStandingGrass ? field.grassPainter : null;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The points' extent on the ground, in the patch's space, as first seen (finite points only).</summary>
    private sealed record PatchExtent(float MinX, float MaxX, float MinZ, float MaxZ);

    // Mowing only takes points away and regrowth makes a new patch, so a patch's extent as first seen holds for
    // its whole life.
    private static readonly ConditionalWeakTable<GeometryGrassPainter, PatchExtent> Extents = new();

    /// <summary>
    /// A distance no point of the patch is nearer than, computed with the same operations as a point's own
    /// distance on values no larger, so it never exceeds the distance found for any point.
    /// </summary>
    private float Reach(GeometryGrassPainter patch, Vector3 origin, Vector3 from)
    {
        var e = ExtentAtHand(patch);
        var dx = MathF.Max(MathF.Max(origin.X + e.MinX - from.X, from.X - (origin.X + e.MaxX)), 0f);
        var dz = MathF.Max(MathF.Max(origin.Z + e.MinZ - from.Z, from.Z - (origin.Z + e.MaxZ)), 0f);
        return new Vector3(dx, 0f, dz).Length();
    }

    // The table is slow to ask, and the few patches of the bot's colour are asked about every frame: the last ones
    // it answered for are kept here.
    private readonly GeometryGrassPainter?[] _handPatches = new GeometryGrassPainter?[8];
    private readonly PatchExtent?[] _handExtents = new PatchExtent?[8];
    private int _nextHand;

    private PatchExtent ExtentAtHand(GeometryGrassPainter patch)
    {
        for (var n = 0; n < _handPatches.Length; n++)
            if (ReferenceEquals(_handPatches[n], patch)) return _handExtents[n]!;
        var extent = Extents.GetValue(patch, static p => ExtentOf(p.Points));
        _handPatches[_nextHand] = patch;
        _handExtents[_nextHand] = extent;
        _nextHand = (_nextHand + 1) % _handPatches.Length;
        return extent;
    }

    private static PatchExtent ExtentOf(ReadOnlySpan<Vector3> positions)
    {
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        foreach (var p in positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        return new PatchExtent(minX, maxX, minZ, maxZ);
    }

    /// <summary>Holds the joystick down and drags it toward the ground direction (x right, y = world +z up the screen).</summary>
    private void Steer(Joystick stick, Vector2 direction)
    {
        var radius = stick.ScreenRadius;
        if (!_dragging)
        {
            if (Engine.Ui.IsScriptRunning) return;
            var area = stick.ScreenRect;
            _pressPoint = area.PointAt(new Vector2(0.5f, 0.75f));
            if (Engine.Ui.WidgetAt(_pressPoint) != stick) _pressPoint = area.Center;
            Engine.Ui.ScriptPointer(_pressPoint, down: true);
            _dragging = true;
            return;
        }
        var d = direction.LengthSquared() > 1e-6f ? Vector2.Normalize(direction) : Vector2.Zero;
        Engine.Ui.ScriptPointer(_pressPoint + new Vector2(d.X, -d.Y) * radius * 0.95f, down: true);
    }

    private void Release()
    {
        if (!_dragging) return;
        _dragging = false;
        Engine.Ui.ScriptPointer(_pressPoint, down: false);
        _toTub = false;
        _hasTarget = false;
        _stalled = 0f;
        _recovering = 0f;
        _shunFor = 0f;
        _bestGoal = float.PositiveInfinity;
        _plannedField = null;
        _seen.Clear();
    }

    private void ClickIfShown(Button? button, string what)
    {
        if (button is { IsVisible: true, AcceptsClicks: true }) Click(button, what);
    }

    private void Click(Button button, string what)
    {
        if (_pause > 0 || Engine.Ui.IsScriptRunning) return;
        Engine.Ui.Click(button);
        Activity = what;
        _pause = ClickPause;
    }
}
