using System.Numerics;
using HarvestRace.Game.Level;
using HarvestRace.World.Mathematics;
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

    /// <summary>
    /// A stick this far or farther from the body's heading points nearly behind it: the shorter way round is then
    /// decided by a few degrees of heading, so the body keeps turning the way the stick last turned it.
    /// </summary>
    private const float NearlyBehind = 150f;

    /// <summary>The way the stick last turned the body: 1 toward +x from +z (clockwise from above), -1 the other way, 0 not yet.</summary>
    private int _turnSide;

    protected override void OnFrame()
    {
        if (GameplayRuns && IsAlive) MoveControll();
    }

    public override void InitVehicle()
    {
        base.InitVehicle();
        joyStick = LevelController.InGameHUD?.variableJoystick;
        _turnSide = 0;
    }

    public override void ResetVehicle()
    {
        base.ResetVehicle();
        _turnSide = 0;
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
            TurnBodyToward(TurnHeading(HeadingOf(v)), t);
        }
        base.MoveControll();
        vehicle.PlayAnimation(IsMoving);
        trolley.PlayAnimation(IsMoving);
    }

    /// <summary>
    /// The heading to turn toward this frame for a stick heading: the stick's own, unless it points nearly behind,
    /// where a heading ahead on the side the stick last turned the body keeps the turn going that way. Keys asked
    /// "Right, then Down" of a body heading a little left of straight up, and it went round the long way.
    /// </summary>
    private float TurnHeading(float stickHeading)
    {
        var heading = HeadingOf(vehicle.Transform.Forward);
        var delta = MathX.SignedTurn(heading, stickHeading);
        if (MathF.Abs(delta) >= NearlyBehind)
        {
            if (_turnSide == 0) _turnSide = delta >= 0f ? 1 : -1;
            return heading + _turnSide * NearlyBehind;
        }
        if (delta != 0f) _turnSide = delta > 0f ? 1 : -1;
        return stickHeading;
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
