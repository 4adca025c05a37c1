using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>
/// A computer-driven harvester: it heads for the nearest field of its colour that has grass left, takes
/// another within 5 units of its destination, makes a tub trip after a drawn number of bales, drops its
/// heading when its sensors swerve it (a field destination is given up 3 s after the last swerve; a tub trip only
/// waits, and goes on until the trolley unloads), and comes back after a crash at a respawn place (the level engine picks
/// the one nearest its grass), facing the field it makes for, with its trolley hitched behind.
/// </summary>
public class AIVehicleController : AbstractVehicleController
{
    /// <summary>How fast a sensor hit turns an AI body away.</summary>
    private const float SwerveRate = 100f;

    /// <summary>With no grass left, the AI wanders 15 to 30 units out and 1 to 5 back on each axis.</summary>
    private const float WanderOut = 15f;
    private const float WanderOutMost = 30f;
    private const float WanderBack = -5f;
    private const float WanderBackLeast = -1f;

    /// <summary>Within this distance a destination counts as reached.</summary>
    public const float ReachDistance = 5f;

    private const float AlignedTolerance = 0.0000004f;

    /// <summary>The destination marker; only its position matters.</summary>
    public SceneObject targetBody = null!;

    internal List<CustomGrassPainter>? targetGrassList;
    internal CustomGrassPainter? closestField;
    internal CustomGrassPainter? lastVisitedField;
    internal bool steer;
    internal bool avoidedCollision;
    public float setDestinationTimer = 3f;
    internal float currentDestinationTimer;

    /// <summary>On a tub trip: the tub is the destination until the trolley starts unloading there.</summary>
    internal bool headingForTub;

    protected override void OnFrame()
    {
        if (GameplayRuns && IsAlive) MoveControll();
    }

    public override void InitVehicle()
    {
        base.InitVehicle();
        SetUpTargets();
    }

    public override void ResetVehicle()
    {
        base.ResetVehicle();
        targetGrassList?.Clear();
        SetUpTargets();
    }

    private void SetUpTargets()
    {
        targetGrassList = LevelController.CurrentLevelEngine?.GetGrassesOfColor(GetVehicleColor);
        // A new race: the fields of the last one must not keep the rival off its nearest field, or after a retry it
        // makes for a far one across the other racers' lanes.
        closestField = null;
        lastVisitedField = null;
        SetNewTargetPosition();
        currentDestinationTimer = 0f;
        steer = true;
        avoidedCollision = false;
        headingForTub = false;
        SetGrassPileTarget();
        collectedPiles = 0;
    }

    public override void MoveControll()
    {
        if (IsAlive && !IsMoving) IsMoving = true;
        MoveVehicle();
        if (targetBody is not null)
        {
            var body = vehicle.Transform;
            var dist = Vector3.Distance(targetBody.Transform.Position, body.Position);
            if (steer)
            {
                var dir = targetBody.Transform.Position - body.Position;
                dir.Y = 0f;
                var look = MathX.LookRotation(MathX.SafeNormalize(dir), Vector3.UnitY);
                body.Rotation = MathX.Nlerp(body.Rotation, look, Engine.Clock.FrameTime * vehicleProperty.rotationSpeed);
                if (QuaternionApproximately(look, body.Rotation, AlignedTolerance)) steer = false;
                else if (dist <= ReachDistance) Reached();
            }
            // Not an else: a harvester that has just aligned checks its distance in the same frame.
            if (!steer)
            {
                if (dist <= ReachDistance) Reached();
                else if (AvoidedObstacle()) SwerveOver();
            }
            if (headingForTub && (trolley.isUnloading || trolley.GrassHay == 0)) SetNewTargetPosition();
        }
        vehicle.PlayAnimation(IsMoving);
        trolley.PlayAnimation(IsMoving);
    }

    /// <summary>
    /// Within reach of the destination. A field is left for the next one; the tub is a trip's end only once the
    /// trolley unloads there (its volume is reached a little inside 5 units), so until then the rival keeps turning
    /// toward it.
    /// </summary>
    private void Reached()
    {
        if (headingForTub) steer = true;
        else SetNewTargetPosition();
    }

    /// <summary>
    /// The swerves are 3 s past. A field destination is dropped for the nearest one; a tub trip only waited, and the
    /// rival turns back toward its tub: a trip given up here left rivals hoarding bales they never unloaded.
    /// </summary>
    private void SwerveOver()
    {
        if (headingForTub) steer = true;
        else SetNewTargetPosition();
    }

    public override void Crashed(AIVehicleController? aiController)
    {
        base.Crashed(aiController);
        steer = false;
        headingForTub = false;
    }

    public override void ResurrectAIVehicle(float resurrectDUration)
    {
        // A crash in the frame that decided the result leaves a wreck: the race is over.
        if (!GameManager.RaceStopped) GameManager.Instance?.WaitAndExecute(resurrectDUration, Respawn);
    }

    private void Respawn()
    {
        if (GameManager.RaceStopped) return;
        var body = vehicle.Transform;
        var engine = LevelController.CurrentLevelEngine;
        // Respawn places are marked on the ground; the body keeps its riding height, or its mowing ray would
        // start on the ground's surface and never find it.
        if (engine is not null) body.Position = engine.GetRespawnPoint(this) with { Y = body.Position.Y };
        closestField = null;
        lastVisitedField = null;
        SetNewTargetPosition();
        // It comes back facing where it makes for: a turn on the spot would take it away from the grass first.
        var toTarget = (targetBody.Transform.Position - body.Position) with { Y = 0f };
        body.Rotation = toTarget.LengthSquared() > 0f ? MathX.LookRotation(Vector3.Normalize(toTarget), Vector3.UnitY) : ogRot;
        HitchTrolleyBehind();
        currentDestinationTimer = 0f;
        avoidedCollision = false;
        headingForTub = false;
        SetGrassPileTarget();
        collectedPiles = 0;
        steer = true;
        IsAlive = true;
        vehicle.SetCrashPEVisibility(false);
    }

    public override void RedirectVehicle(Vector3 direction)
    {
        if (steer) steer = false;
        var rotationSpeed = vehicleProperty.rotationSpeed;
        // rotationSpeed cancels out: the swerve rate does not depend on it.
        var t = Engine.Clock.StepTime * direction.Length() / vehicleProperty.minDistance * rotationSpeed * (SwerveRate / rotationSpeed);
        TurnBodyToward(HeadingOf(direction), t);
        avoidedCollision = true;
        currentDestinationTimer = 0f;
    }

    public override void CheckAITrolley()
    {
        collectedPiles++;
        if (collectedPiles < grasspileTarget) return;
        collectedPiles = 0;
        var p = LevelController.CurrentLevelEngine?.GetGrassTubPositionOfColor(GetVehicleColor) ?? Vector3.Zero;
        targetBody.Transform.Position = new Vector3(p.X, vehicle.Transform.Position.Y, p.Z);
        steer = true;
        headingForTub = true;
    }

    internal void SetNewTargetPosition()
    {
        headingForTub = false;
        var target = targetBody.Transform;
        if (GetNearestGrassField() is { } p)
        {
            target.Position = new Vector3(p.X, target.Position.Y, p.Z);
        }
        else
        {
            // Wander toward +x and +z of the body, 10 to 29 units on each axis.
            var random = Engine.Random;
            var a = random.Range(WanderOut, WanderOutMost);
            var b = random.Range(WanderBack, WanderBackLeast);
            var c = random.Range(WanderOut, WanderOutMost);
            var d = random.Range(WanderBack, WanderBackLeast);
            var body = vehicle.Transform.Position;
            target.Position = new Vector3(body.X + (a + b), target.Position.Y, body.Z + (c + d));
        }
        steer = true;
    }

    internal Vector3? GetNearestGrassField()
    {
        if (targetGrassList is null) return null;
        CustomGrassPainter? best = null;
        var bestDist = float.PositiveInfinity;
        var bodyPosition = vehicle.Transform.Position;
        foreach (var f in targetGrassList)
        {
            var d = Vector3.Distance(bodyPosition, f.Transform.Position);
            if (!(d < bestDist)) continue;
            if (f == closestField) continue;
            if (targetGrassList.Count > 2 && f == lastVisitedField) continue;
            if (f.HasStandingGrass)
            {
                best = f;
                bestDist = d;
            }
        }
        if (best is not null)
        {
            if (closestField is not null) lastVisitedField = closestField;
            closestField = best;
        }
        return closestField is not null ? closestField.Transform.Position : null;
    }

    protected override Vector3 WishedDirection() =>
        targetBody is null ? Vector3.Zero : (targetBody.Transform.Position - vehicle.Transform.Position) with { Y = 0f };

    private bool AvoidedObstacle()
    {
        if (avoidedCollision && currentDestinationTimer >= setDestinationTimer)
        {
            avoidedCollision = false;
            return true;
        }
        currentDestinationTimer += Engine.Clock.FrameTime;
        return false;
    }

    internal static bool QuaternionApproximately(Quaternion quatA, Quaternion value, float acceptableRange) =>
        1f - MathF.Abs(Quaternion.Dot(quatA, value)) < acceptableRange;
}
