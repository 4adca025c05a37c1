using System.Numerics;
using HarvestRace.Game.Level;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Harvesters;

/// <summary>The harvester the player drives: the HUD's joystick gives an absolute heading on the ground.</summary>
public class PlayerVehicleController : AbstractVehicleController
{
    /// <summary>Sticks shorter than this leave the heading as it is.</summary>
    public const float DeadZone = 0.1f;

    /// <summary>How fast a sensor hit turns the player's body away.</summary>
    private const float SwerveRate = 10f;

    /// <summary>The point the follow camera tracks.</summary>
    public SceneObject? cameraTarget;

    public Joystick? joyStick;

    protected override void OnFrame()
    {
        if (GameplayRuns && IsAlive) MoveControll();
    }

    public override void InitVehicle()
    {
        base.InitVehicle();
        joyStick = LevelController.InGameHUD?.variableJoystick;
    }

    public override void MoveControll()
    {
        if (!IsMoving) IsMoving = true;
        var d = joyStick?.Direction ?? Vector2.Zero;
        if (d.Length() > DeadZone)
        {
            // Stick up is world +z, stick right is world +x.
            var v = new Vector3(joyStick!.Horizontal, 0f, joyStick.Vertical);
            var t = Engine.Clock.SmoothedFrameTime * v.Length() / vehicleProperty.minDistance * vehicleProperty.rotationSpeed;
            TurnBodyToward(HeadingOf(v), t);
        }
        base.MoveControll();
        vehicle.PlayAnimation(IsMoving);
        trolley.PlayAnimation(IsMoving);
    }

    public override void RedirectVehicle(Vector3 direction)
    {
        var t = Engine.Clock.StepTime * direction.Length() / vehicleProperty.minDistance * vehicleProperty.rotationSpeed * SwerveRate;
        TurnBodyToward(HeadingOf(direction), t);
    }

    public override void CheckAITrolley() { }

    protected override Vector3 WishedDirection() =>
        joyStick is { } stick && stick.Direction.Length() > DeadZone ? new Vector3(stick.Horizontal, 0f, stick.Vertical) : Vector3.Zero;
}
