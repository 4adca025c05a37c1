using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Physics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>
/// The harvester's body: the obstacle sensor fan, the crash rules for its contacts, the harvest when its
/// cutter touches a field of its colour, and its effects (drive animation, smoke, cutting spray, crash).
/// </summary>
public sealed class Vehicle : Component
{
    public VehicleColor vehicleColor;
    public AnimationController? animator;
    public float cutterSize = 1f;
    public AbstractVehicleController vehicleController = null!;
    public bool showInEditor;
    public SceneObject sensorTransform = null!;
    public float totalSensor;
    public float sensor_length = 5f;
    public float sensorAngle = 90f;
    public ParticleEffect? collected_PE;
    public ParticleEffect? crashed_PE;
    public SceneObject? smokeGo;
    public ParticleEffect?[] cuttingEffects = [];
    internal CustomGrassPainter? customGrassPainter;
    private readonly int animMovePara = AnimationController.ParameterId(AnimationParameters.IsMoving);
    internal bool _isCutting;
    private Vector3 _direction;
    // The body's working field for the current sensor ray, as the design lays the body out; nothing reads it.
#pragma warning disable IDE0052
    private RayHit raycastHit;
#pragma warning restore IDE0052
    public int obstacleLayer = ContentLayers.ObstacleMask;
    public int trolleyLayer = ContentLayers.TrolleyMask;
    private Quaternion _rotation;
    private Quaternion _rotationMod;

    /// <summary>The colour of the sensor hits drawn for <see cref="showInEditor"/>.</summary>
    public static readonly Color4 ShowInEditorRay = new(1, 0, 0);

    public VehicleColor VehicleColor => vehicleColor;

    /// <summary>The player's sensors ignore trolleys; the AI's see them.</summary>
    internal int SensorMask => vehicleController.vehicleOwner == VehicleOwner.Player ? obstacleLayer : obstacleLayer | trolleyLayer;

    protected override void OnPhysicsStep()
    {
        if (vehicleController.IsAlive && GameManager.Instance?.GameplayStarted == true) CheckObstacle();
    }

    /// <summary>Angle of ray <paramref name="i"/> of the fan, spread from -sensorAngle to +sensorAngle.</summary>
    internal static float SensorRayAngle(float sensorAngle, float totalSensor, int i) =>
        sensorAngle * (i / (totalSensor - 1f)) * 2f - sensorAngle;

    /// <summary>The turn of ray <paramref name="i"/> about the sensor's up direction.</summary>
    private Quaternion SensorTurn(int i) => MathX.RotationAbout(SensorRayAngle(sensorAngle, totalSensor, i), sensorTransform.Transform.Up);

    /// <summary>The direction ray <paramref name="i"/> of the fan looks in now; the developer overlay draws the fan with it.</summary>
    internal Vector3 SensorDirection(int i) => Vector3.Transform(Vector3.UnitZ, sensorTransform.Transform.Rotation * SensorTurn(i));

    private void CheckObstacle()
    {
        if (!(totalSensor > 0f)) return;
        var mask = SensorMask;
        if (!AnythingInFan(mask)) return;
        for (var i = 0; i < totalSensor; i++)
        {
            var sensor = sensorTransform.Transform;
            _rotation = sensor.Rotation;
            _rotationMod = SensorTurn(i);
            _direction = Vector3.Transform(Vector3.UnitZ, _rotation * _rotationMod);
            if (!Engine.Physics.RayCast(sensor.Position, _direction, sensor_length, mask, out raycastHit)) continue;
            // Back along the ray, weaker the more rays the fan has.
            vehicleController.RedirectVehicle(-(_direction * (1f / totalSensor)));
            if (showInEditor) Engine.Debug.Ray(sensor.Position, _direction * sensor_length, ShowInEditorRay);
        }
    }

    /// <summary>
    /// Whether a ray of the fan as it points now may hit something on the layers. When none can, the body is not
    /// turned and the fan need not be cast one ray at a time.
    /// </summary>
    private bool AnythingInFan(int mask)
    {
        var count = (int)MathF.Ceiling(totalSensor);
        if (count > MaxFanRays) return true;
        Span<Vector3> origins = stackalloc Vector3[count];
        Span<Vector3> directions = stackalloc Vector3[count];
        origins.Fill(sensorTransform.Transform.Position);
        for (var i = 0; i < count; i++) directions[i] = SensorDirection(i);
        return Engine.Physics.AnyRayMayHit(origins, directions, sensor_length, mask);
    }

    private const int MaxFanRays = 64;

    protected override void OnCollisionBegin(Contact contact)
    {
        if (!vehicleController.IsAlive) return;
        var other = contact.OtherObject;
        if (IsVehicleTag(other))
        {
            if (!IsOwnTrolley(other)) VehicleCrashed(other);
        }
        else if (other.HasTag(Tags.Respawn))
        {
            VehicleCrashed(other);
        }
    }

    protected override void OnTriggerBegin(Contact contact)
    {
        if (!vehicleController.IsAlive) return;
        var other = contact.OtherObject;
        if (IsVehicleTag(other) && !IsOwnTrolley(other)) VehicleCrashed(other);
    }

    private static bool IsVehicleTag(SceneObject o) => o.HasTag(Tags.Player) || o.HasTag(Tags.AI);

    private bool IsOwnTrolley(SceneObject o) => vehicleController.GetTrolley is { } t && t.Owner == o;

    private void VehicleCrashed(SceneObject colliderWith)
    {
        SetCrashPEVisibility(true);
        smokeGo?.SwitchOff();
        vehicleController.Crashed(vehicleController.Owner.Get<AIVehicleController>());
        Log.Info("<color=red>Vehicle -- VehicleCrashed -- Collided with :</color>" + colliderWith.Name);
        GameManager.Instance?.audioManager?.PlaySound(SoundNames.Crash);
    }

    public void Harvest(CustomGrassPainter grassPainter)
    {
        customGrassPainter = grassPainter;
        if (grassPainter.targetVehicleColor != vehicleColor) return;
        if (grassPainter.HasStandingGrass)
        {
            var p = Transform.Position;
            Engine.Shaders.SetVector(ShaderInputs.PositionMoving, new Vector4(p, 0f));
            grassPainter.MowGrass(Owner, cutterSize);
            vehicleController.SetHarvestValue(1);
            SetCuttingEffect(true);
        }
        else
        {
            SetCuttingEffect(false);
        }
    }

    public void EndHarvest()
    {
        customGrassPainter = null;
        SetCuttingEffect(false);
    }

    private void SetCuttingEffect(bool flag)
    {
        if (flag == _isCutting) return;
        _isCutting = flag;
        var index = (int)vehicleColor;
        var e = index >= 0 && index < cuttingEffects.Length ? cuttingEffects[index] : null;
        if (e is null) return;
        if (flag)
        {
            e.Owner.SwitchOn();
            e.Play();
        }
        else
        {
            e.Stop();
        }
    }

    public void SetCrashPEVisibility(bool flag)
    {
        if (crashed_PE is null) return;
        if (flag)
        {
            // Always from the beginning.
            if (crashed_PE.IsPlaying) crashed_PE.Stop();
            crashed_PE.Play();
        }
        else
        {
            crashed_PE.Stop();
        }
    }

    public void PlayAnimation(bool isMoving)
    {
        if (animator is null || animator.GetFlag(animMovePara) == isMoving) return;
        animator.SetFlag(animMovePara, isMoving);
        smokeGo?.Switch(isMoving);
    }
}
