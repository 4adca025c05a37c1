using System.Globalization;
using System.Numerics;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>
/// What every harvester shares: its body and trolley, the driving properties, the life flags, the forward
/// motion of the body and the follow motion of the trolley, the harvest counter that makes bales, the crash
/// reaction and the hand-over of bales to a tub. The player and AI drivers derive from it.
/// </summary>
public abstract class AbstractVehicleController : Component
{
    /// <summary>Driving properties a scene author sets per harvester.</summary>
    public struct VehicleProperty
    {
        /// <summary>Divisor of the follow rate and of the avoidance turn rate; must be above 0.</summary>
        public float minDistance;

        /// <summary>Forward speed in world units per second; also a factor of the follow rate.</summary>
        public float moveSpeed;

        /// <summary>Factor of the turn rates.</summary>
        public float rotationSpeed;

        public VehicleProperty(float minDistance, float moveSpeed, float rotationSpeed)
        {
            this.minDistance = minDistance;
            this.moveSpeed = moveSpeed;
            this.rotationSpeed = rotationSpeed;
        }
    }

    public VehicleOwner vehicleOwner;
    public Vehicle vehicle = null!;
    public Trolley trolley = null!;
    public VehicleProperty vehicleProperty;

    /// <summary>How close to the farm's fence the body's and trolley's centres may come.</summary>
    public float fenceClearance;

    /// <summary>Seconds after a crash before an AI harvester comes back.</summary>
    public const float RespawnSeconds = 5f;

    /// <summary>The most a trailing part closes on the part ahead in one frame; more means the chain was torn apart.</summary>
    private const float MaxFollowRate = 0.5f;

    /// <summary>Bales an AI collects before a trip to its tub: from the first up to, not including, the limit.</summary>
    private const int FewestBalesPerTrip = 1;
    private const int BalesPerTripLimit = 10;

    /// <summary>Harvest units per hay bale.</summary>
    public int GrassPerBundle { get; } = 180;

    /// <summary>The towing chain: the body at the head, then the trolley.</summary>
    public List<SceneObject> vehicleParts = [];

    protected internal Vector3 ogPos;
    protected internal Quaternion ogRot;
    protected internal SceneObject? curBodyPart;
    protected internal SceneObject? prevBodyPart;
    protected internal float dis;
    protected internal int grasspileTarget;
    protected internal int collectedPiles;

    public new bool IsAlive { get; protected set; }
    public bool IsMoving { get; protected set; }
    public int CollectedGrass { get; protected set; }

    public VehicleOwner GetVehicleOwner => vehicleOwner;
    public Trolley GetTrolley => trolley;
    public VehicleColor GetVehicleColor => vehicle.VehicleColor;

    /// <summary>Bales on the trolley right now.</summary>
    public int Scored => trolley.GrassHay;

    protected static bool GameplayRuns => GameManager.Instance?.GameplayStarted == true;

    public virtual void InitVehicle()
    {
        ogPos = vehicle.Transform.Position;
        ogRot = vehicle.Transform.Rotation;
        vehicleParts = [vehicle.Owner, trolley.Owner];
        CollectedGrass = 0;
        IsAlive = true;
        IsMoving = false;
        vehicle.SetCrashPEVisibility(false);
    }

    public virtual void ResetVehicle()
    {
        // The trolley is hitched straight behind at once: left where it was, the follow motion would drag it
        // through whatever stands between, another harvester at its start too.
        vehicle.Transform.SetPositionAndRotation(ogPos, ogRot);
        HitchTrolleyBehind();
        CollectedGrass = 0;
        IsAlive = true;
        IsMoving = false;
        vehicle.SetCrashPEVisibility(false);
        trolley.ResetTrolley();
    }

    public virtual void MoveControll() => MoveVehicle();

    public virtual void Crashed(AIVehicleController? aiController)
    {
        IsAlive = false;
        IsMoving = false;
        vehicle.PlayAnimation(false);
        trolley.PlayAnimation(false);
        Log.Info("<color=red>Vehicle -- VehicleController -- CRASHED!</color>");
        GameManager.Instance?.audioManager?.PlaySound(SoundNames.Crash);
        trolley.Crashed();
        if (vehicleOwner == VehicleOwner.Player)
            LevelController.levelCompletionEvent?.Invoke(false);
        else
            aiController?.ResurrectAIVehicle(RespawnSeconds);
    }

    public virtual void ResurrectAIVehicle(float resurrectDUration) { }

    public virtual void StopVehicle()
    {
        IsMoving = false;
        vehicle.PlayAnimation(false);
        trolley.PlayAnimation(false);
    }

    /// <summary>Puts a stopped harvester at a place and heading, its trolley straight behind it.</summary>
    public void ParkAt(Vector3 position, float heading)
    {
        vehicle.Transform.SetPositionAndRotation(position with { Y = vehicle.Transform.Position.Y }, MathX.Heading(heading));
        HitchTrolleyBehind();
    }

    public abstract void RedirectVehicle(Vector3 direction);

    public abstract void CheckAITrolley();

    /// <summary>Adds harvest units; a completed bundle becomes one bale, however many units came at once.</summary>
    public void SetHarvestValue(int value)
    {
        if (GameManager.RaceStopped) return;
        CollectedGrass += value;
        if (CollectedGrass < GrassPerBundle) return;
        Log.Info("SetHarvestValue : " + CollectedGrass.ToString(CultureInfo.InvariantCulture));
        if (CollectedGrass % GrassPerBundle == 0) CollectedGrass = 0;
        else CollectedGrass -= GrassPerBundle;
        trolley.PlaceGrassBale(vehicle.VehicleColor);
        if (vehicleOwner == VehicleOwner.AI) CheckAITrolley();
    }

    public void UnloadGrassHay(UnloadArea unloadArea) => trolley.UnloadGassBale(unloadArea);

    /// <summary>
    /// Drives the body forward, then pulls each follower of the chain toward its leader. Nothing leaves the farm:
    /// the fence only turns harvesters through their sensors, and a harvester steered or swerved into it (a rival
    /// close by swerves it outward) slides along it instead of going through.
    /// </summary>
    protected void MoveVehicle()
    {
        var head = vehicle.Transform;
        var farm = LevelController.CurrentLevelEngine?.Farm;
        if (IsMoving)
            head.Move(head.Forward * vehicleProperty.moveSpeed * Engine.Clock.SmoothedFrameTime);
        if (KeepOnFarm(head, farm) is var held && held != Vector2.Zero) TurnAlongFence(held);
        if (vehicleParts.Count < 2) return;

        for (var i = 1; i < vehicleParts.Count; i++)
        {
            curBodyPart = vehicleParts[i];
            prevBodyPart = vehicleParts[i - 1];
            var follower = curBodyPart.Transform;
            var leader = prevBodyPart.Transform;
            dis = Vector3.Distance(leader.Position, follower.Position);
            var leaderPosition = leader.Position;
            var goal = new Vector3(leaderPosition.X, vehicleParts[0].Transform.Position.Y, leaderPosition.Z);
            // The rate grows with the gap, so a follower settles where dis * dis equals minDistance.
            var t = Engine.Clock.SmoothedFrameTime * dis / vehicleProperty.minDistance * vehicleProperty.moveSpeed;
            if (t > MaxFollowRate)
            {
                Log.Warning("VehicleController -- Move -- " + curBodyPart.Name);
                t = MaxFollowRate;
            }
            follower.Position = MathX.Lerp(follower.Position, goal, t);
            follower.Rotation = MathX.Nlerp(follower.Rotation, leader.Rotation, t);
            KeepOnFarm(follower, farm);
        }
    }

    /// <summary>
    /// Puts the trolley where the follow motion settles it: straight behind the body. A trolley left where the
    /// harvester crashed would be dragged across the farm, through whatever lies between.
    /// </summary>
    protected void HitchTrolleyBehind()
    {
        var body = vehicle.Transform;
        var behind = body.Position - body.Forward * MathF.Sqrt(vehicleProperty.minDistance);
        trolley.Transform.SetPositionAndRotation(behind with { Y = body.Position.Y }, body.Rotation);
        KeepOnFarm(trolley.Transform, LevelController.CurrentLevelEngine?.Farm);
    }

    /// <summary>Holds the part inside the fence; returns the outward sides (x and z, each -1, 0 or 1) that held it.</summary>
    private Vector2 KeepOnFarm(Transform part, FarmBounds? farm)
    {
        if (farm is not { } bounds) return Vector2.Zero;
        var p = part.Position;
        var kept = bounds.KeepInside(p, fenceClearance);
        if (kept == p) return Vector2.Zero;
        part.Position = kept;
        return new Vector2(MathF.Sign(p.X - kept.X), MathF.Sign(p.Z - kept.Z));
    }

    /// <summary>
    /// The fence turns a body that presses into it along itself, as a wall turns a nose that meets it at a slant.
    /// A nose that meets it nearly square turns the way the driver wants to go, or straight back in. Without this a
    /// body held square to the fence kept its heading, its sensor fan half inside the fence, and its swerves turned
    /// it back in faster than its driver turned it out.
    /// </summary>
    private void TurnAlongFence(Vector2 outward)
    {
        var forward = vehicle.Transform.Forward;
        var slide = InsideOnly(new Vector2(forward.X, forward.Z), outward);
        if (slide.Length() < SquareToFence)
        {
            var wish = WishedDirection();
            slide = InsideOnly(new Vector2(wish.X, wish.Z), outward);
            if (slide.LengthSquared() < 1e-6f) slide = -outward;
        }
        TurnBodyToward(HeadingOf(new Vector3(slide.X, 0f, slide.Y)), Engine.Clock.SmoothedFrameTime * FenceTurnRate);
    }

    /// <summary>The direction without its parts that point out through the held sides.</summary>
    private static Vector2 InsideOnly(Vector2 direction, Vector2 outward) => new(
        direction.X * outward.X > 0f ? 0f : direction.X,
        direction.Y * outward.Y > 0f ? 0f : direction.Y);

    /// <summary>A heading within 10 degrees of square to the fence leaves too little slant to tell which way to slide.</summary>
    private const float SquareToFence = 0.17f;

    /// <summary>How fast the fence turns a body that presses into it: most of the way within a tenth of a second.</summary>
    private const float FenceTurnRate = 20f;

    /// <summary>Where the driver wants to go on the ground, or zero when it does not say; it picks the way along the fence.</summary>
    protected virtual Vector3 WishedDirection() => Vector3.Zero;

    protected void SetGrassPileTarget() => grasspileTarget = Engine.Random.Range(FewestBalesPerTrip, BalesPerTripLimit);

    /// <summary>Turns the body toward a heading about world up by a factor clamped to [0, 1].</summary>
    protected void TurnBodyToward(float headingDegrees, float t)
    {
        var body = vehicle.Transform;
        body.Rotation = MathX.Nlerp(body.Rotation, MathX.Heading(headingDegrees), t);
    }

    protected static float HeadingOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * MathX.RadToDeg;
}
