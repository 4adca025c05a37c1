/*
 * Checks one parsed level and builds the typed definition from it, gathering the problems it meets
 * instead of stopping at the first. A static entry point makes one instance per file, which holds
 * the file name, the error list and the ground size that later checks read. The ground and the
 * obstacles are read first, because vehicle places are tested against both. Section readers record
 * their own errors and return null, or a shortened list, when input is bad; checks across sections
 * then run on what could be read. A single recorded error refuses the level, so partial results do
 * not leave the class.
 */
using System.Numerics;
using HarvestRace.Game.Hay;

namespace HarvestRace.Game.Level;

/// <summary>
/// Turns a parsed level file into a <see cref="LevelDefinition"/>, or explains what is wrong: every message names
/// the file, the field and the reason, so an author can fix the file without reading code.
/// </summary>
internal sealed class LevelValidator
{
    /// <summary>
    /// Matched by exact, case-sensitive text and also printed in the message for an unknown kind,
    /// so "Rock" is refused while "rock" passes.
    /// </summary>
    public static readonly string[] ObstacleKinds = ["fence", "rock", "tree", "haystack", "pond", "ditch"];
    public static readonly string[] CameraAxes = ["Axis_X", "Axis_Y", "Axis_Z", "Axis_XY", "Axis_ZY", "Axis_XZ"];
    public const int MaxRivals = 3;

    /// <summary>A rival's speed a level may set, in units a second: slower barely races, faster outruns its own turns.</summary>
    public const float MinRivalSpeed = 3f;
    public const float MaxRivalSpeed = 12f;
    /// <summary>
    /// Inclusive: a stack limit of 99 passes and 100 is refused.
    /// </summary>
    public const int MaxStackLimit = 99;
    /// <summary>
    /// Ground limits apply to the full side, not to the distance from the centre: a side of 20
    /// allows coordinates from -10 to 10.
    /// </summary>
    private const float MinGround = 20f;
    private const float MaxGround = 500f;
    private const float MaxFieldSide = 80f;

    /// <summary>How far a start or respawn place must keep from a fatal obstacle: half a harvester and a little.</summary>
    private const float SafeStartMargin = 2f;

    private readonly string _file;
    private readonly List<string> _errors = [];
    /// <summary>
    /// Full side lengths, with the world z side held in Y. It stays zero until groundSize has
    /// passed its range check, and zero means "not known": the bounds test and the view test are
    /// then skipped, so one bad size does not bring a message for each placement. An accepted
    /// ground cannot be zero, since each side is at least MinGround.
    /// </summary>
    private Vector2 _ground;

    private LevelValidator(string file) => _file = file;

    /// <summary>
    /// The caller's list may already hold messages of other files, so success is judged by this
    /// instance's own list, which is then appended to the shared one.
    /// </summary>
    public static LevelDefinition? Validate(string file, LevelData data, List<string> errors)
    {
        var v = new LevelValidator(file);
        var level = v.Run(data);
        errors.AddRange(v._errors);
        return v._errors.Count == 0 ? level : null;
    }

    private void Error(string field, string reason) => _errors.Add($"{_file}: {field}: {reason}");

    /// <summary>
    /// Reads the sections in an order that matters, then compares them with each other. Errors do
    /// not end the run early, so an author sees the faults of several sections in one go.
    /// </summary>
    private LevelDefinition? Run(LevelData d)
    {
        var name = d.Name;
        if (string.IsNullOrWhiteSpace(name)) Error("name", "missing");

        // Stays 0 when the limit is missing or out of range; the error recorded beside it keeps
        // that 0 from reaching a definition.
        var stack = 0;
        if (d.MaxGrassHay is not { } limit) Error("maxGrassHay", "missing");
        else if (limit < 1) Error("maxGrassHay", $"the stack limit must be at least 1 (got {limit})");
        else if (limit > MaxStackLimit) Error("maxGrassHay", $"the stack limit must be at most {MaxStackLimit} (got {limit})");
        else stack = limit;

        if (Pair("groundSize", d.GroundSize) is { } g)
        {
            if (g.X is < MinGround or > MaxGround || g.Y is < MinGround or > MaxGround)
                Error("groundSize", $"each side must be from {MinGround} to {MaxGround} (got {g.X}, {g.Y})");
            else _ground = g;
        }

        // Comes before the player and the rivals, whose start and respawn places must be clear of
        // fatal obstacles. If an obstacle entry is bad this is null, and the clearance test is
        // skipped for them.
        var obstacles = Obstacles(d.Obstacles);
        var player = d.Player is null ? Missing<VehicleSpot>("player") : Vehicle("player", d.Player, obstacles);
        var rivals = Rivals(d.Rivals, obstacles);
        var tubs = Tubs(d.Tubs);
        var columns = Columns(d.Columns);
        var camera = FollowCamera(d.FollowCamera);
        var clip = BeginClip(d.BeginClip);
        var complete = d.LevelComplete is null ? Missing<LevelCompleteView>("levelComplete") : LevelComplete(d.LevelComplete);

        // Rivals and columns may be null here; the check leaves out the parts that need them. The
        // two checks below need their sections complete enough to compare, so they wait for
        // non-null values.
        if (player is not null && tubs is not null) CheckTubsServe(player, rivals, tubs, columns);
        if (player is not null && rivals is not null && columns is not null) CheckFieldsServe(player, rivals, columns);
        if (player is not null && tubs is not null && obstacles is not null && complete is not null && _ground != Vector2.Zero)
            CheckLevelCompleteView(complete, player, tubs, obstacles);

        // The error count is needed besides the null tests: the rival and column readers can
        // return a list with bad entries left out, which is not null but must not be built.
        if (_errors.Count > 0 || player is null || rivals is null || tubs is null || columns is null || obstacles is null
            || camera is null || clip is null || complete is null)
            return null;
        // A null or blank name has recorded an error above, so the name has text here; Trim drops
        // the spaces around it.
        return new LevelDefinition(_file, name!.Trim(), stack, _ground, player, rivals, tubs, columns, obstacles, camera, clip, complete);
    }

    /// <summary>
    /// After a win the camera stands at the vantage, then sinks to the focus height while it looks at the player's
    /// tub and cow: from both ends of that glide, a ray to the cow and one to the tub must meet nothing else.
    /// </summary>
    private void CheckLevelCompleteView(LevelCompleteView view, VehicleSpot player, IReadOnlyList<TubSpot> tubs, IReadOnlyList<ObstacleLayout> obstacles)
    {
        // Keeps the last tub of the player's colour, not the first, to agree with
        // LevelEngine.InitLevel, where a later tub of that colour replaces an earlier one. The two
        // must change together, or the view would be checked against the wrong tub.
        var tubIndex = -1;
        for (var i = 0; i < tubs.Count; i++)
            if (tubs[i].Color == player.Color) tubIndex = i;
        if (tubIndex < 0 || !tubs[tubIndex].Cow) return; // reported by the tub rules
        var tub = tubs[tubIndex];
        var focus = tub.Position + (view.Focus == FocusKind.Cow ? TubTemplate.CowFocus : TubTemplate.TubFocus);
        var blockers = LevelSight.Blockers(_ground, obstacles, tubs);
        var (parkBase, parkSize) = TubTemplate.ParkedBox;
        // The parked harvester is not part of the level's layout, so it is added by hand.
        // LevelEngine parks the player at this tub with heading 0 before the cow is fed, which is
        // why the box is not turned.
        blockers.Add(new LevelSight.Blocker("the player's harvester parked at its tub", tub.Position + parkBase, parkSize, 0f));
        // These labels must equal the text LevelSight.Blockers writes, letter for letter. The
        // targets are found by label, so a changed wording there would leave no target and the
        // view would go unchecked.
        var ownTub = $"tubs[{tubIndex}]";
        var ownCow = $"tubs[{tubIndex}]'s cow";
        var targets = blockers.Where(b => b.What == ownTub || b.What == ownCow).ToList();
        // The two ends of the glide: the vantage itself, and the same x and z at the focus height.
        // With a vantage of (10, 15, -20) and a focus height of 2, the second eye is (10, 2, -20).
        Vector3[] eyes = [view.Vantage, new(view.Vantage.X, focus.Y, view.Vantage.Z)];
        foreach (var eye in eyes)
            foreach (var target in targets)
            {
                var aim = LevelSight.Centre(target);
                var what = target.What == ownCow ? "the cow" : "the tub";
                foreach (var blocker in blockers)
                {
                    // A target cannot block itself, but the tub can hide the cow and the cow the
                    // tub. The ray ends at the target's centre, so things beyond that point do not
                    // count.
                    if (blocker.What == target.What || !LevelSight.Crosses(blocker, eye, aim)) continue;
                    Error("levelComplete.vantage", $"from {Show(eye)} the view of {what} is blocked by {blocker.What}");
                    // One message for each pair of eye and target, so at most four. It names the
                    // first blocker in list order, which need not be the one nearest the eye.
                    break;
                }
            }
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign, so the commas between coordinates
    /// stay clear. Values are rounded to two decimals: 12.346 shows as 12.35 and 3 as 3.
    /// </summary>
    private static string Show(Vector3 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");

    /// <summary>
    /// Records the error and yields a typed null, so a missing section can be handled inside a
    /// conditional expression.
    /// </summary>
    private T? Missing<T>(string field) where T : class
    {
        Error(field, "missing");
        return null;
    }

    /// <summary>
    /// Colours tie a level together: LevelEngine colours the fields from the tubs' colours, so a
    /// kept field or a rival whose colour has no tub is refused here. Null rivals or columns have
    /// been reported by their readers and are passed over.
    /// </summary>
    private void CheckTubsServe(VehicleSpot player, IReadOnlyList<RivalSpot>? rivals, IReadOnlyList<TubSpot> tubs, IReadOnlyList<ColumnLayout>? columns)
    {
        foreach (var problem in LevelContentRules.CheckPlayerTubs(player.Color, [.. tubs.Select(t => new TubContent(t.Color, t.Cow))]))
            Error(problem.Field, problem.Reason);
        if (columns is not null)
            for (var i = 0; i < columns.Count; i++)
                for (var j = 0; j < columns[i].Fields.Count; j++)
                    if (columns[i].Fields[j] is { KeepColor: true } kept && !tubs.Any(t => t.Color == kept.Color))
                        Error($"columns[{i}].fields[{j}].keepColor", $"no tub of colour {kept.Color}: a field keeps only a colour some tub has");
        if (rivals is null) return;
        for (var i = 0; i < rivals.Count; i++)
            if (!tubs.Any(t => t.Color == rivals[i].Color))
                Error($"rivals[{i}].color", $"no tub of colour {rivals[i].Color}: the rival would have no field to mow");
    }

    /// <summary>Every racer is given a field of its colour at set-up, so there must be a field for each racer's colour.</summary>
    private void CheckFieldsServe(VehicleSpot player, IReadOnlyList<RivalSpot> rivals, IReadOnlyList<ColumnLayout> columns)
    {
        // Counts colours, not racers, since racers of one colour can share a field. A player and
        // three rivals, two of them alike and the others different, make 3 colours and need 3
        // fields.
        var colors = rivals.Select(r => r.Color).Append(player.Color).Distinct().Count();
        var fields = columns.Sum(c => c.Fields.Count);
        if (fields < colors)
            Error("columns", $"{fields} field(s) for {colors} racer colours: every racer needs a field of its own colour");
    }

    /// <summary>
    /// Serves the player and the rivals. Colour, place and heading are all read before the result
    /// is decided, so one vehicle can report three faults at once. A missing heading counts as 0.
    /// </summary>
    private VehicleSpot? Vehicle(string field, VehicleData d, IReadOnlyList<ObstacleLayout>? obstacles)
    {
        var color = Color($"{field}.color", d.Color);
        var at = Ground($"{field}.position", d.Position, obstacles);
        var heading = Finite($"{field}.heading", d.Heading ?? 0f);
        return color is { } c && at is { } p && heading is { } h ? new VehicleSpot(c, p, h) : null;
    }

    /// <summary>
    /// The list must be present but may be empty, which gives a level without rivals. Too many
    /// rivals is an error, yet the entries are still checked so their own faults show too.
    /// </summary>
    private List<RivalSpot>? Rivals(List<RivalData>? list, IReadOnlyList<ObstacleLayout>? obstacles)
    {
        if (list is null) return Missing<List<RivalSpot>>("rivals");
        if (list.Count > MaxRivals) Error("rivals", $"at most {MaxRivals} rivals (got {list.Count})");
        var result = new List<RivalSpot>();
        for (var i = 0; i < list.Count; i++)
        {
            var field = $"rivals[{i}]";
            if (list[i] is not { } r)
            {
                Error(field, "missing");
                continue;
            }
            var spot = Vehicle(field, r, obstacles);
            var points = new List<Vector3>();
            // LevelEngine.GetRespawnPoint picks from these places and falls back to the origin
            // when there are none. Each place passes the same bounds and fatal-obstacle test as a
            // start.
            if (r.RespawnPoints is null || r.RespawnPoints.Count == 0)
                Error($"{field}.respawnPoints", "an AI harvester needs at least one respawn point");
            else
                for (var j = 0; j < r.RespawnPoints.Count; j++)
                    if (Ground($"{field}.respawnPoints[{j}]", r.RespawnPoints[j], obstacles) is { } p) points.Add(p);
            float? speed = null;
            if (r.Speed is { } v)
            {
                // Both limits are inclusive: 3 and 12 pass, 12.5 is refused.
                if (float.IsFinite(v) && v >= MinRivalSpeed && v <= MaxRivalSpeed) speed = v;
                else Error($"{field}.speed", $"must be from {MinRivalSpeed} to {MaxRivalSpeed} units a second (got {v})");
            }
            if (spot is not null) result.Add(new RivalSpot(spot.Color, spot.Position, spot.Heading, points, speed));
        }
        return result;
    }

    private List<TubSpot>? Tubs(List<TubData>? list)
    {
        if (list is null || list.Count == 0)
        {
            Error("tubs", "a level needs at least one tub");
            return null;
        }
        var result = new List<TubSpot>();
        for (var i = 0; i < list.Count; i++)
        {
            var field = $"tubs[{i}]";
            if (list[i] is not { } t)
            {
                Error(field, "missing");
                continue;
            }
            var color = Color($"{field}.color", t.Color);
            // No obstacles are passed, because the clearance from fatal ones matters where a
            // harvester starts or returns. The test covers the tub's position, not its whole
            // extent.
            var at = Ground($"{field}.position", t.Position, null);
            if (color is { } c && at is { } p) result.Add(new TubSpot(c, p, t.Cow));
        }
        // One bad tub makes the whole list null. The colour checks are then skipped, so they do
        // not report a missing tub colour when the tub is there but faulty.
        return result.Count == list.Count ? result : null;
    }

    /// <summary>
    /// Bad columns and fields are reported and left out, while the rest is returned so that the
    /// checks across sections can still run on it.
    /// </summary>
    private List<ColumnLayout>? Columns(List<ColumnData>? list)
    {
        if (list is null || list.Count == 0)
        {
            Error("columns", "a level needs at least one column of fields");
            return null;
        }
        var result = new List<ColumnLayout>();
        for (var i = 0; i < list.Count; i++)
        {
            var field = $"columns[{i}]";
            if (list[i] is not { } col)
            {
                Error(field, "missing");
                continue;
            }
            if (col.Fields is null || col.Fields.Count == 0)
            {
                Error($"{field}.fields", "a column needs at least one field");
                continue;
            }
            var fields = new List<FieldLayout>();
            for (var j = 0; j < col.Fields.Count; j++)
            {
                var f = col.Fields[j];
                var ff = $"{field}.fields[{j}]";
                if (f is null)
                {
                    Error(ff, "missing");
                    continue;
                }
                var color = Color($"{ff}.color", f.Color);
                var at = Ground($"{ff}.position", f.Position, null);
                var size = Pair($"{ff}.size", f.Size);
                // Size is the full width and depth. A side of 80 passes, while 0 or 80.5 is
                // refused; clearing the size keeps the field out of the column.
                if (size is { } s && (s.X <= 0 || s.Y <= 0 || s.X > MaxFieldSide || s.Y > MaxFieldSide))
                {
                    Error($"{ff}.size", $"each side must be above 0 and at most {MaxFieldSide} (got {s.X}, {s.Y})");
                    size = null;
                }
                if (color is { } c && at is { } p && size is { } sz) fields.Add(new FieldLayout(c, p, sz, f.KeepColor));
            }
            result.Add(new ColumnLayout(col.RandomizeGrassColor, fields));
        }
        return result;
    }

    private List<ObstacleLayout>? Obstacles(List<ObstacleData>? list)
    {
        var result = new List<ObstacleLayout>();
        // Obstacles are optional: no list means an open farm, not an error.
        if (list is null) return result;
        // Turns false as soon as an entry is dropped, and the result is then null. A list that is
        // returned therefore has the file's own indices, which later messages print as
        // obstacles[i].
        var ok = true;
        for (var i = 0; i < list.Count; i++)
        {
            var field = $"obstacles[{i}]";
            if (list[i] is not { } o)
            {
                Error(field, "missing");
                ok = false;
                continue;
            }
            var kind = o.Kind;
            if (kind is null) Error($"{field}.kind", "missing");
            else if (!ObstacleKinds.Contains(kind, StringComparer.Ordinal))
            {
                Error($"{field}.kind", $"unknown kind '{kind}' ({string.Join(", ", ObstacleKinds)})");
                kind = null;
            }
            var at = Ground($"{field}.position", o.Position, null);
            var size = Vector($"{field}.size", o.Size);
            if (size is { } s && (s.X <= 0 || s.Y <= 0 || s.Z <= 0))
            {
                Error($"{field}.size", $"every side must be above 0 (got {s.X}, {s.Y}, {s.Z})");
                size = null;
            }
            var heading = Finite($"{field}.heading", o.Heading ?? 0f);
            if (kind is not null && at is { } p && size is { } sz && heading is { } h) result.Add(new ObstacleLayout(kind, p, sz, h, o.Fatal));
            else ok = false;
        }
        return ok ? result : null;
    }

    /// <summary>
    /// The whole section and each of its values are optional and fall back to defaults. A value
    /// that is given but bad is an error and is not replaced by the default.
    /// </summary>
    private FollowCameraLayout? FollowCamera(FollowCameraData? d)
    {
        if (d is null) return new FollowCameraLayout(FollowCameraLayout.DefaultOffset, "Axis_XZ", FollowCameraLayout.DefaultSmoothSpeed);
        var offset = d.Offset is null ? FollowCameraLayout.DefaultOffset : Vector("followCamera.offset", d.Offset);
        var axis = d.Axis ?? "Axis_XZ";
        if (!CameraAxes.Contains(axis, StringComparer.Ordinal))
        {
            Error("followCamera.axis", $"unknown axis '{axis}' ({string.Join(", ", CameraAxes)})");
            return null;
        }
        var speed = NonNegative("followCamera.smoothSpeed", d.SmoothSpeed ?? FollowCameraLayout.DefaultSmoothSpeed);
        return offset is { } o && speed is { } s ? new FollowCameraLayout(o, axis, s) : null;
    }

    /// <summary>
    /// Keys must rise strictly in time, and one bad key makes the result null, so a clip with a gap
    /// is not passed on.
    /// </summary>
    private List<ClipKey>? BeginClip(List<ClipKeyData>? keys)
    {
        if (keys is null || keys.Count < 2)
        {
            Error("beginClip", "the begin clip needs at least two keys");
            return null;
        }
        var result = new List<ClipKey>();
        // Lets the first key pass the order test at any time from 0 up.
        var last = float.NegativeInfinity;
        for (var i = 0; i < keys.Count; i++)
        {
            var field = $"beginClip[{i}]";
            if (keys[i] is not { } k)
            {
                Error(field, "missing");
                continue;
            }
            float? time = k.Time is null ? null : NonNegative($"{field}.time", k.Time.Value);
            if (k.Time is null) Error($"{field}.time", "missing");
            else if (time is { } t && t <= last)
            {
                Error($"{field}.time", $"keys must come in rising time order ({t} after {last})");
                time = null;
            }
            var at = Vector($"{field}.position", k.Position);
            var look = Vector($"{field}.lookAt", k.LookAt);
            // Compares the squared distance, so points closer than 0.001 units count as the same;
            // a look direction between them would have next to no length.
            if (at is { } a && look is { } l && Vector3.DistanceSquared(a, l) < 1e-6f)
            {
                Error($"{field}.lookAt", "the camera cannot look at its own position");
                look = null;
            }
            if (time is { } tt && at is { } p && look is { } lk)
            {
                result.Add(new ClipKey(tt, p, lk));
                // Moves on just for a key that was accepted whole, so the key after a faulty one
                // is compared with the last good time.
                last = tt;
            }
        }
        if (result.Count == keys.Count && result[^1].Time <= 0f)
            Error($"beginClip[{keys.Count - 1}].time", "the clip must last longer than 0 s, or its closing event never comes");
        return result.Count == keys.Count ? result : null;
    }

    private LevelCompleteView? LevelComplete(LevelCompleteData d)
    {
        var vantage = Vector("levelComplete.vantage", d.Vantage);
        // Names are case-sensitive. A missing focus also ends as null here, so the test below
        // looks for it first to say "missing" and not "unknown".
        FocusKind? focus = d.Focus switch
        {
            "cow" => FocusKind.Cow,
            "playerTub" => FocusKind.PlayerTub,
            _ => null,
        };
        if (d.Focus is null) Error("levelComplete.focus", "missing");
        else if (focus is null) Error("levelComplete.focus", $"unknown focus '{d.Focus}' (cow, playerTub)");
        return vantage is { } v && focus is { } f ? new LevelCompleteView(v, f) : null;
    }

    /// <summary>
    /// Gives the colour whose name matches exactly, case included. Otherwise it records the reason
    /// and returns null, so callers add no message of their own.
    /// </summary>
    private VehicleColor? Color(string field, string? text)
    {
        if (text is null)
        {
            Error(field, "missing");
            return null;
        }
        // Names only: a number would slip through Enum.TryParse and pick a colour by accident.
        foreach (var c in Enum.GetValues<VehicleColor>())
            if (string.Equals(c.ToString(), text, StringComparison.Ordinal)) return c;
        Error(field, $"unknown colour '{text}' ({string.Join(", ", Enum.GetNames<VehicleColor>())})");
        return null;
    }

    /// <summary>
    /// Stops NaN and infinity before they reach the geometry, where comparisons with NaN are false
    /// and a range test could let it through.
    /// </summary>
    private float? Finite(string field, float value)
    {
        if (float.IsFinite(value)) return value;
        Error(field, $"not a finite number ({value})");
        return null;
    }

    private float? NonNegative(string field, float value)
    {
        // Finiteness is tested first, or NaN would fail the comparison below and be reported as
        // negative. Zero passes.
        if (Finite(field, value) is not { } v) return null;
        if (v >= 0) return v;
        Error(field, $"must not be negative (got {v})");
        return null;
    }

    /// <summary>
    /// Demands the exact count, so three numbers given for a pair are refused instead of cut short.
    /// Returns the array it was given, and stops at the first number that is not finite.
    /// </summary>
    private float[]? Numbers(string field, float[]? values, int count, string shape)
    {
        if (values is null)
        {
            Error(field, "missing");
            return null;
        }
        if (values.Length != count)
        {
            Error(field, $"needs {count} numbers {shape} (got {values.Length})");
            return null;
        }
        for (var i = 0; i < values.Length; i++)
            if (!float.IsFinite(values[i]))
            {
                Error(field, $"not a finite number at [{i}] ({values[i]})");
                return null;
            }
        return values;
    }

    /// <summary>
    /// The second number is a world z value although it lands in Y; code that uses the pair as a
    /// place must move it back to Z.
    /// </summary>
    private Vector2? Pair(string field, float[]? values) =>
        Numbers(field, values, 2, "[x, z]") is { } v ? new Vector2(v[0], v[1]) : null;

    private Vector3? Vector(string field, float[]? values) =>
        Numbers(field, values, 3, "[x, y, z]") is { } v ? new Vector3(v[0], v[1], v[2]) : null;

    /// <summary>A place on the farm; with obstacles given, also clear of the fatal ones.</summary>
    private Vector3? Ground(string field, float[]? values, IReadOnlyList<ObstacleLayout>? obstacles)
    {
        if (Pair(field, values) is not { } v) return null;
        // The farm is centred on the origin and its edge counts as inside. On a ground of 100 by
        // 60, (50, 30) passes and (50.1, 0) is refused.
        if (_ground != Vector2.Zero && (MathF.Abs(v.X) > _ground.X / 2 || MathF.Abs(v.Y) > _ground.Y / 2))
        {
            Error(field, $"({v.X}, {v.Y}) lies outside the farm (±{_ground.X / 2}, ±{_ground.Y / 2})");
            return null;
        }
        // Places lie on the ground, so y is 0 and the pair's Y becomes z. The fatal-obstacle test
        // that follows grows each footprint by the margin: an unturned obstacle 4 wide and 2 deep
        // refuses places up to 4 units from its centre along x and 3 along z.
        var p = new Vector3(v.X, 0, v.Y);
        if (obstacles is not null)
            for (var i = 0; i < obstacles.Count; i++)
                if (obstacles[i].Fatal && obstacles[i].Covers(p, SafeStartMargin))
                {
                    Error(field, $"({v.X}, {v.Y}) is on or next to the fatal obstacles[{i}]; a harvester would crash at once");
                    return null;
                }
        return p;
    }
}
