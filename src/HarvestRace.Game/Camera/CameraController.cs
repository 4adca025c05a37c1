using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Camera;

/// <summary>
/// The follow camera rig: glides after the player's camera target along the chosen world axes and holds
/// the others where <see cref="Init"/> put them. The view direction is set once, at Init.
/// </summary>
public sealed class CameraController : Component
{
    public enum CameraTargetAxis
    {
        Axis_X = 0,
        Axis_Y = 1,
        Axis_Z = 2,
        Axis_XY = 3,
        Axis_ZY = 4,
        Axis_XZ = 5,
    }

    public CameraView? gameCamera;
    public SceneObject? target;
    public CameraTargetAxis targetAxis;
    public Vector3 offsetValue;
    public float smoothSpeed = 0.125f;
    public bool enableEditRuntime;
    public Vector3 lastDesirePos;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;

    public bool Follow { get; private set; }

    public CameraView? GetGameCamera => gameCamera;

    public void Init(SceneObject? camTarget)
    {
        if (camTarget is null || camTarget.IsDestroyed)
        {
            Log.Warning("CameraController -- Init -- no target to follow");
            target = null;
            return;
        }
        target = camTarget;
        var desired = target.Transform.Position + offsetValue;
        lastDesirePos = desired;
        Transform.Position = desired;
        SetCameraRotation();
        // After the rotation on purpose: the first Init faces the target fully, a later one turns half-way.
        Follow = true;
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
    }

    /// <summary>Back to the placement <see cref="Init"/> gave, for a restart of the level from its start.</summary>
    public void ReturnToStart()
    {
        if (!Follow) return;
        Transform.SetPositionAndRotation(_startPosition, _startRotation);
    }

    private void SetCameraRotation()
    {
        if (target is null) return;
        var direction = target.Transform.Position - Transform.Position;
        var aim = MathX.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = MathX.Slerp(Transform.Rotation, aim, Follow ? 0.5f : 100f);
    }

    protected override void OnFrame()
    {
        if (target is null || target.IsDestroyed || !Follow) return;
        var desired = target.Transform.Position + offsetValue;
        if (enableEditRuntime) lastDesirePos = desired;
        else desired = HoldFixedAxes(desired, lastDesirePos, targetAxis);

        var factor = smoothSpeed * Engine.Clock.FrameTime;
        Transform.Position = MathX.Lerp(Transform.Position, desired, factor);
        if (enableEditRuntime) SetCameraRotation();
    }

    /// <summary>Replaces the coordinates that do not follow by the held ones; an unknown mode follows on all three.</summary>
    internal static Vector3 HoldFixedAxes(Vector3 desired, Vector3 held, CameraTargetAxis axis) => axis switch
    {
        CameraTargetAxis.Axis_X => new Vector3(desired.X, held.Y, held.Z),
        CameraTargetAxis.Axis_Y => new Vector3(held.X, desired.Y, held.Z),
        CameraTargetAxis.Axis_Z => new Vector3(held.X, held.Y, desired.Z),
        CameraTargetAxis.Axis_XY => new Vector3(desired.X, desired.Y, held.Z),
        CameraTargetAxis.Axis_ZY => new Vector3(held.X, desired.Y, desired.Z),
        CameraTargetAxis.Axis_XZ => new Vector3(desired.X, held.Y, desired.Z),
        _ => desired,
    };
}
